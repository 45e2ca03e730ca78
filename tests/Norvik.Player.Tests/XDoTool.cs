using Norvik.Engine;
using System.Diagnostics;
using System.Globalization;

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

    /// <summary>A press of the left button held for a few frames, as a person clicks.</summary>
    public static void Press(int heldMs = 60)
    {
        Run("mousedown", "1");
        Thread.Sleep(heldMs);
        Run("mouseup", "1");
    }

    /// <summary>A key of the window held down across frames, as a person presses it.</summary>
    public static void PressKey(string window, string key)
    {
        Run("keydown", "--window", window, key);
        Thread.Sleep(150);
        Run("keyup", "--window", window, key);
    }

    /// <summary>
    /// A click at (x, y) of the window. The window is raised first, so the pointer is over it and not
    /// over another test's window.
    /// </summary>
    public static void Click(string window, int x, int y, int heldMs = 60)
    {
        Run("windowraise", window);
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Press(heldMs);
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
