using Norvik.Engine;
using System.Diagnostics;

namespace Norvik.Player.Tests;

/// <summary>Drives a window of the X display like a person would, through the xdotool program.</summary>
internal static class XDoTool
{
    /// <summary>Runs xdotool; the exit code and what it printed.</summary>
    public static (int ExitCode, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    /// <summary>The first window the process opened, waiting for it up to <paramref name="patience"/>.</summary>
    public static string? WaitForWindow(int pid, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < deadline)
        {
            var (exitCode, output) = Run("search", "--pid", pid.ToString());
            string? window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (exitCode == 0 && window is not null)
                return window;
            Thread.Sleep(100);
        }
        return null;
    }
}

/// <summary>Screenshots of one window of the X display, through ImageMagick's import program.</summary>
internal static class WindowShot
{
    public static Image? Take(string window)
    {
        var start = new ProcessStartInfo("import") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-window", window, "png:-" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        using var png = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(png);
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? ImageCodec.Decode(png.ToArray()) : null;
    }
}
