/*
 * Starts the built dev server as a separate process and checks the exit code and text its command
 * line gives: 0 for help, 2 for arguments it refuses.
 */
using System.Diagnostics;

namespace Norvik.Update.Tests;

public class DevServerProgramTests
{
    private static (int Code, string Output) Run(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Norvik.DevServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait, since a child that fills an unread pipe
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) process.Kill();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// The text may come from either stream, because Run joins standard output and standard error
    /// before the search.
    /// </summary>
    [Theory]
    [InlineData(0, "--settings <FILE>", "--help")]
    [InlineData(2, "needs a number", "--settings", "gate.json", "--port", "eighty")]
    [InlineData(2, "loopback", "--game-host", "10.1.2.3")]
    [InlineData(2, "Unrecognized command or argument 'settings'", "settings")]
    [InlineData(2, "Did you mean one of the following?", "--setting", "gate.json")]
    public void TheCommandLineIsExplained(int code, string text, params string[] args)
    {
        var (exitCode, output) = Run(args);
        Assert.Equal(code, exitCode);
        Assert.Contains(text, output, StringComparison.Ordinal);
    }
}
