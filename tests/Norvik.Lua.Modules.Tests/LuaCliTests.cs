/*
 * Drives ScriptRunner.Run in process and checks its exit code, standard output and standard error.
 * The Run helper writes a script into a temporary directory, passes its path and arguments to the
 * runner and captures both streams in string writers.
 */
using Norvik.LuaCli;

namespace Norvik.Lua.Modules.Tests;

/// <summary>The command-line runner: arg table, modules beside the script, built-in modules, errors and exit codes.</summary>
public sealed class LuaCliTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own directory
    /// and Dispose removes just that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(string script, string code, params string[] args)
    {
        string path = Path.Combine(_dir, script);
        File.WriteAllText(path, code);
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = ScriptRunner.Run([path, .. args], output, error);
        // Carriage returns are stripped so that expected output can use \n on every platform;
        // error text is only searched for fragments.
        return (exit, output.ToString().Replace("\r", "", StringComparison.Ordinal), error.ToString());
    }

    [Fact]
    public void Runs_a_script_with_its_arguments_and_sibling_modules()
    {
        File.WriteAllText(Path.Combine(_dir, "helper.lua"), "return { twice = function(x) return x * 2 end }");
        // The first line must be skipped as a shebang, since it is not Lua. Both arguments have to
        // appear in arg and in the varargs, with the script path at arg[0] and the program name at
        // arg[-1].
        var (code, output, _) = Run("main.lua", """
            #!/usr/bin/env norvik-lua
            local helper = require('helper')
            local cjson = require('CJson')
            print(#arg, arg[1], arg[2], select('#', ...), helper.twice(21))
            print(cjson.encode({ok = true}), type(require('sqlite').open_memory()), type(require('pb').load))
            print(arg[0]:match('main%.lua$') ~= nil, arg[-1])
            """, "alpha", "beta");
        Assert.Equal(0, code);
        Assert.Equal($"2\talpha\tbeta\t2\t42\n{{\"ok\":true}}\tuserdata\tfunction\ntrue\t{ScriptRunner.ProgramName}\n", output);
    }

    [Fact]
    public void Errors_go_to_standard_error_with_a_traceback_and_a_failing_exit()
    {
        var (code, _, error) = Run("bad.lua", "local function f() error('broken') end\nf()\n");
        Assert.Equal(1, code);
        Assert.Contains("bad.lua:1: broken", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void Syntax_errors_fail_before_running()
    {
        var (code, output, error) = Run("syntax.lua", "print('never')\nlocal = 1\n");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Contains("syntax.lua:2:", error);
    }

    [Fact]
    public void A_missing_script_fails()
    {
        // Calls the runner directly because the Run helper would create the file.
        var error = new StringWriter();
        Assert.Equal(1, ScriptRunner.Run([Path.Combine(_dir, "none.lua")], new StringWriter(), error));
        Assert.Contains("cannot open", error.ToString());
    }
}
