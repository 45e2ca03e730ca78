/*
 * Starts a program in the scripts folder, passes it arguments, optional input and extra
 * environment variables, and returns its exit code with both outputs as text. Run starts reading
 * the outputs before it writes the input, then waits up to 30 seconds for the exit.
 */
using System.Diagnostics;

namespace Norvik.Lua.Modules.Tests.LuaCli;

/// <summary>Runs a command-line Lua (the runner or Debian's lua5.4) in the test scripts' folder, with pipes for its streams.</summary>
internal static class CommandLine
{
    /// <summary>The runner's executable, built beside the tests.</summary>
    public static string Runner => Path.Combine(AppContext.BaseDirectory, "Norvik.LuaCli");

    public static string Scripts => Path.Combine(AppContext.BaseDirectory, "luacli-scripts");

    public record Result(int Code, string Out, string Err);

    public static Result Run(string program, IEnumerable<string> args, string? stdin = null, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = Scripts,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both outputs are drained from the start; a child that filled an unread pipe would block
        // until the time ran out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (stdin is not null)
            process.StandardInput.Write(stdin);
        // Closed even without input, so that a child reading standard input meets its end instead
        // of waiting.
        process.StandardInput.Close();
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }
}
