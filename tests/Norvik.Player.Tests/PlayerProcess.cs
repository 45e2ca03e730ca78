using System.Diagnostics;

namespace Norvik.Player.Tests;

/// <summary>Runs the player program as its own process, as a person or a script would.</summary>
internal static class PlayerProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, bool withDisplay = true)
    {
        using var process = Start(args, withDisplay);
        return WaitForEnd(process);
    }

    public static Process Start(IEnumerable<string> args, bool withDisplay = true, Action<ProcessStartInfo>? configure = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Norvik.Player.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (!withDisplay)
            start.Environment.Remove("DISPLAY");
        configure?.Invoke(start);
        return Process.Start(start)!;
    }

    /// <summary>Reads the player's output line by line until one contains the text.</summary>
    public static void ReadUntil(Process player, System.Text.StringBuilder output, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = player.StandardOutput.ReadLineAsync();
            if (!line.Wait(deadline - DateTime.UtcNow) || line.Result is not { } read)
                break;
            output.AppendLine(read);
            if (read.Contains(text, StringComparison.Ordinal))
                return;
        }
        Assert.Fail($"\"{text}\" was not logged:\n{output}");
    }

    public static (int ExitCode, string Output, string Errors) WaitForEnd(Process process)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not end within {Patience}");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
