/*
 * Checks the runner alone against fixed expectations, where the comparison with lua5.4 does not
 * reach. Each test starts a new process through Run, which puts the input first so that the
 * arguments can follow as a plain list.
 */
namespace Norvik.Lua.Modules.Tests.LuaCli;

/// <summary>What the runner shows of itself: version, interactive loop, errors, the built-in modules.</summary>
public class LuaCliTests
{
    private static CommandLine.Result Run(string? stdin, params string[] args) => CommandLine.Run(CommandLine.Runner, args, stdin);

    [Fact]
    public void Version_names_the_Lua_release()
    {
        var result = Run(null, "-v");
        Assert.Equal(0, result.Code);
        Assert.Matches(@"^Lua 5\.4\.\d+  Copyright \(C\) 1994-\d+ Lua\.org, PUC-Rio\n$", result.Out);
    }

    [Fact]
    public void The_interactive_loop_prints_values_continues_unfinished_chunks_and_reports_errors()
    {
        var result = Run("x = 3\nx, x * 2\nfor i = 1, 2 do\nprint(i)\nend\nerror('oops')\n_PROMPT = '$ '\n", "-i");
        Assert.Equal(0, result.Code);
        // Piped input is not echoed, so prompts run together: two before the first result, then
        // one "> " and two ">> " for the three lines of the loop. The last prompt is already the
        // one set through _PROMPT, followed by the newline written at the end of input.
        Assert.EndsWith("> > 3\t6\n> >> >> 1\n2\n> > $ \n", result.Out);
        Assert.StartsWith("stdin:1: oops\nstack traceback:", result.Err);
        Assert.DoesNotContain("xpcall", result.Err);
    }

    [Fact]
    public void Errors_go_to_standard_error_with_their_traceback()
    {
        var result = Run(null, "-e", "local function f() error('broken') end f()");
        Assert.Equal(1, result.Code);
        Assert.Contains("(command line):1: broken\nstack traceback:", result.Err);
        Assert.EndsWith("\t[C]: in ?\n", result.Err);
    }

    [Fact]
    public void Game_modules_are_there_under_their_own_names()
    {
        var result = Run(null, "-e", "print(require('CJson').encode({ok = true}), type(require('sqlite').open_memory()), type(require('pb').load), type(require('protoc').load))");
        Assert.Equal("{\"ok\":true}\tuserdata\tfunction\tfunction\n", result.Out);
    }
}
