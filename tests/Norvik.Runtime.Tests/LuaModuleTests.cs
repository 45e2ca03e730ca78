/*
 * Tests LuaModule: cached imports, missing modules, the result shape of CallScript, object
 * creation through New, and print. Each test writes a small script and loads it by its path
 * without the extension. Errors raised by Lua surface as LuaScriptException, while a module of the
 * wrong shape gives InvalidOperationException.
 */
using Norvik.Lua;

namespace Norvik.Runtime.Tests;

public sealed class LuaModuleTests : ScriptWorld
{
    [Fact]
    public void ImportIsCachedCaseInsensitivelyAndRunsAgainAfterReCreate()
    {
        Script("Game/Counter.lua", "runs = (runs or 0) + 1 return { runs = runs }");
        var first = LuaModule.Instance.Import("Game/Counter");
        var second = LuaModule.Instance.Import("game/COUNTER");
        Assert.Same(first, second);
        Assert.Equal(1L, Lua("return runs"));

        LuaModule.ReCreate();
        var again = (LuaTable)LuaModule.Instance.Import("GAME/counter")!;
        // ReCreate discards both the module cache and the Lua globals, so the script runs again
        // and counts from nil to 1, not on to 2.
        Assert.Equal(1L, again["runs"]);
        AssertNoLeaks();
    }

    [Fact]
    public void ZeroByteScriptIsMissing()
    {
        // An empty file is treated as absent, so the error is the usual "not found" one instead of
        // an empty result.
        Script("Empty.lua", "");
        var e = Assert.Throws<LuaScriptException>(() => LuaModule.Instance.CallScript("Empty"));
        Assert.Contains("module 'Empty' not found", e.LuaMessage);
        Assert.Contains("no script 'Empty'", e.LuaMessage);
    }

    /// <summary>
    /// A single value comes back as itself; several values, or none, come back as an array.
    /// </summary>
    public static TheoryData<string, object?[]> CallScriptCases => new()
    {
        { "return 1, 'two'", [1L, "two"] },
        { "return 'one'", ["one"] },
        { "local x = 1", [] },
    };

    [Theory, MemberData(nameof(CallScriptCases))]
    public void CallScriptGivesTheValueOrTheListOfValues(string code, object?[] expected)
    {
        Script("Multi.lua", code);
        var result = LuaModule.Instance.CallScript("Multi");
        // Wraps a lone value in an array, so that one comparison serves both shapes.
        Assert.Equal(expected, expected.Length == 1 ? [result] : (object?[])result!);
    }

    [Fact]
    public void ScriptErrorsNameTheModuleFileAndLine()
    {
        Script("UI/Broken.lua", "local t = {}\nreturn t.missing.field");
        var e = Assert.Throws<LuaScriptException>(() => LuaModule.Instance.CallScript("UI/Broken"));
        // The field access on nil is on the second line, and the path keeps the case used by the
        // caller.
        Assert.StartsWith("UI/Broken.lua:2:", e.LuaMessage);
        Assert.Contains(Errors, l => l.Contains("UI/Broken.lua:2:") && l.Contains("stack traceback:"));
    }

    [Fact]
    public void CreateByNewCallsNewWithTheTargetAsPlainArgument()
    {
        Script("Thing.lua", "local M = {} function M.New(target) return { target = target, n = select('#', target) } end return M");
        using var made = LuaModule.Instance.CreateByNew("Thing", "native")!;
        // New is called without a self argument, so the target arrives first.
        Assert.Equal("native", made["target"]);
        Assert.Equal(1L, made["n"]);
    }

    /// <summary>
    /// The module must be a table and must hold New; each fault has its own message naming the
    /// module.
    /// </summary>
    public static TheoryData<string, string> CreateByNewFaults => new()
    {
        { "return 42", "module 'Bad' is not a table" },
        { "return {}", "module 'Bad' has no function 'New'" },
    };

    [Theory, MemberData(nameof(CreateByNewFaults))]
    public void CreateByNewOnABadModuleIsTheCallersError(string code, string message)
    {
        Script("Bad.lua", code);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => LuaModule.Instance.CreateByNew("Bad", "x")).Message);
    }

    [Fact]
    public void NewReturningNoTableGivesNone()
    {
        // Only the first result counts. It is 1, not a table, so the result is null, and the table
        // returned second must not leak.
        Script("NoTable.lua", "return { New = function() return 1, {} end }");
        Assert.Null(LuaModule.Instance.CreateByNew("NoTable", "x"));
        AssertNoLeaks();
    }

    [Fact]
    public void PrintGoesToTheLog()
    {
        Lua("print('hello', 42)");
        // Values are separated by a tab, as in standard Lua.
        Assert.Contains(Logs, l => l.Contains("hello\t42"));
    }
}
