using System.Diagnostics;
using Norvik.Engine;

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

    /// <summary>
    /// Plays in a window: starts the player, waits for its window and for a line of its output, then
    /// runs the steps with the output read so far and the window's id. A player still running after
    /// them is killed.
    /// </summary>
    public static void InWindow(IEnumerable<string> args, string readyLine, Action<Process, System.Text.StringBuilder, string> steps)
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        using var player = Start(args);
        var output = new System.Text.StringBuilder();
        try
        {
            string? window = XDoTool.WaitForWindow(player.Id, TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            PlayerOutput.ReadUntil(player, output, readyLine);
            steps(player, output, window);
        }
        finally
        {
            if (!player.HasExited)
                player.Kill(entireProcessTree: true);
        }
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
