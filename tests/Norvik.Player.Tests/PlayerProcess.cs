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

    /// <summary>
    /// Starts the player. Its Ctrl+C is as in a terminal's foreground: a test run from a script's
    /// background job (./test.sh) would otherwise hand down SIGINT ignored, as shells do for such jobs.
    /// </summary>
    public static Process Start(IEnumerable<string> args, bool withDisplay = true, bool sampleBandwidth = false, Action<ProcessStartInfo>? configure = null)
    {
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Norvik.Player.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (!withDisplay)
            start.Environment.Remove("DISPLAY");
        // The sample's content host sends slowly, for people to watch the update; tests need not wait.
        if (!sampleBandwidth)
            start.Environment[DevServices.BandwidthVariable] = "0";
        configure?.Invoke(start);
        return Process.Start(start)!;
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
