/*
 * Runs the same arguments, input and environment through lua5.4 and through the runner and
 * compares the two results, so the expected output is not written down here. The rows feed two
 * theories, one for plain command lines and one with Lua's environment variables set. Both need a
 * lua5.4 that can be started by that name.
 */
namespace Norvik.Lua.Modules.Tests.LuaCli;

/// <summary>
/// The runner as a drop-in for Debian's lua5.4: each command line of the script suite gives the
/// same standard output and exit status under both, through pipes.
/// </summary>
public class LuaCliComparisonTests
{
    private const string StockLua = "lua5.4";

    /// <summary>
    /// Each row holds the arguments and the text for standard input. With null nothing is written,
    /// but the stream is still closed; with no arguments at all the script itself comes from the
    /// input.
    /// </summary>
    public static TheoryData<string[], string?> CommandLines => new()
    {
        { ["mixed_output.lua"], null },
        { ["arguments.lua", "a", "b c", ""], null },
        { ["popen.lua"], null },
        { ["execute.lua"], null },
        { ["stdin_lines.lua"], "1\n2\nthree\n4\n" },
        { ["modules.lua"], null },
        { ["failing.lua"], null },
        { ["exiting.lua", "5"], null },
        { ["exiting.lua"], null },
        { ["-e", "x = 1", "-e", "print(x + 1, #arg, arg[0], arg[-1], arg[-2])", "arguments.lua", "z"], null },
        { ["-l", "helper", "-e", "print(helper.twice(21))"], null },
        { ["-lhelper", "-e", "print(helper.twice(2))", "--", "arguments.lua", "-x"], null },
        { ["-l", "h=helper", "-e", "print(h.twice(4), helper)"], null },
        { ["-e", "print('only -e', #arg, arg[0] ~= nil)"], null },
        { ["-e", "error('in -e')"], null },
        { ["-"], "print('script from stdin', ...)\nio.write('no newline')" },
        { ["-", "p", "q"], "print(arg[0], ...)" },
        { [], "#!/usr/bin/env lua\nprint('stdin without a script', #arg)\n" },
        { ["-x"], null },
        { ["-e"], null },
        { ["missing.lua"], null },
    };

    /// <summary>
    /// The rows come in pairs, without and with -E. In lua5.4 the first pair prints true for both
    /// paths, then false; the second prints the text set by LUA_INIT, then nil.
    /// </summary>
    public static TheoryData<string[]> WithEnvironment => new()
    {
        { ["-e", "print(package.path:find('nowhere', 1, true) ~= nil, package.cpath:find('nowhere', 1, true) ~= nil)"] },
        { ["-E", "-e", "print(package.path:find('nowhere', 1, true) ~= nil, package.cpath:find('nowhere', 1, true) ~= nil)"] },
        { ["-e", "print(INIT)"] },
        { ["-E", "-e", "print(INIT)"] },
    };

    /// <summary>LUA_PATH, LUA_CPATH and LUA_INIT are read unless -E says not to.</summary>
    [Theory]
    [MemberData(nameof(WithEnvironment))]
    public void Reads_the_environment_as_lua(string[] args)
    {
        var environment = new Dictionary<string, string>
        {
            ["LUA_PATH"] = "/nowhere/?.lua;;",
            ["LUA_CPATH"] = "/nowhere/?.so;;",
            ["LUA_INIT"] = "INIT = 'from LUA_INIT'",
        };
        var stock = CommandLine.Run(StockLua, args, environment: environment);
        var ours = CommandLine.Run(CommandLine.Runner, args, environment: environment);
        Assert.Equal(stock.Out, ours.Out);
        Assert.Equal(stock.Code, ours.Code);
    }

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Gives_the_output_and_status_of_lua(string[] args, string? stdin)
    {
        var stock = CommandLine.Run(StockLua, args, stdin);
        var ours = CommandLine.Run(CommandLine.Runner, args, stdin);
        // A program's own path can appear in what it prints, so each side's is replaced by the
        // same mark before the comparison.
        Assert.Equal(stock.Out.Replace(StockLua, "<lua>", StringComparison.Ordinal),
            ours.Out.Replace(CommandLine.Runner, "<lua>", StringComparison.Ordinal));
        Assert.Equal(stock.Code, ours.Code);
        // Standard error only has to be empty or not empty on both sides; its wording may differ.
        Assert.Equal(stock.Err.Length == 0, ours.Err.Length == 0);
    }
}
