/*
 * Exercises a Lua machine together with native C# functions: printing, error conversion, module
 * loading and the lifetime of references. The constructor routes print output and script errors
 * into lists and registers three static functions by address, which scripts then call by name.
 * Each of these leaves its results on the Lua stack and returns how many there are. CallBack calls
 * back into Lua, which lets the tests follow an error through nested native and Lua calls.
 */
namespace Norvik.Lua.Tests;

public sealed unsafe class MachineTests : IDisposable
{
    private readonly LuaMachine _lua = new();
    private readonly List<string> _printed = [];
    private readonly List<LuaScriptException> _errors = [];

    public MachineTests()
    {
        _lua.Print = _printed.Add;
        _lua.ScriptError = _errors.Add;
        _lua.Register("add", &Add);
        _lua.Register("boom", &Boom);
        _lua.Register("callback", &CallBack);
    }

    public void Dispose() => _lua.Dispose();

    private static int Add(LuaState L)
    {
        // Both checks run before the push, so a wrong argument raises its error with no result on
        // the stack.
        L.PushNumber(L.CheckNumber(1) + L.CheckNumber(2));
        return 1;
    }

    private static int Boom(LuaState L) => throw new InvalidOperationException("it broke");

    // Calls its argument (a Lua function) from C#: native -> Lua -> native nesting.
    private static int CallBack(LuaState L)
    {
        L.CheckType(1, KeraLua.LuaType.Function);
        // The argument is copied to the top of the stack, where RefFunction takes its reference
        // from.
        L.PushCopy(1);
        // The using also releases the reference when Call throws, as it does in the nested error
        // cases.
        using var f = L.Machine.RefFunction();
        var results = f.Call();
        // Only the first result is passed on, and a function that returns nothing gives nil.
        L.PushValue(results.Length > 0 ? results[0] : null);
        return 1;
    }

    [Fact]
    public void PrintGoesToTheSink()
    {
        _lua.DoString("print('a', 1, nil, true)");
        Assert.Equal(["a\t1\tnil\ttrue"], _printed);
    }

    /// <summary>
    /// The position appears once, however many native calls the error crosses: add(nil, 1) inside
    /// two nested callbacks still has one prefix. The name follows the call site, so add called as
    /// t.f is reported as 'f'.
    /// </summary>
    public static TheoryData<string, string> ErrorCases => new()
    {
        { "add(1, 'x')", "[string \"chunk\"]:1: bad argument #2 to 'add' (number expected, got string)" },
        { "add(1)", "[string \"chunk\"]:1: bad argument #2 to 'add' (number expected, got no value)" },
        { "boom()", "[string \"chunk\"]:1: it broke" },
        { "local t = {f = add}; t.f({}, 1)", "[string \"chunk\"]:1: bad argument #1 to 'f' (number expected, got table)" },
        { "callback(function() error('inner') end)", "[string \"chunk\"]:1: inner" },
        { "callback(function() boom() end)", "[string \"chunk\"]:1: it broke" },
        { "callback(function() return callback(function() add(nil, 1) end) end)", "[string \"chunk\"]:1: bad argument #1 to 'add' (number expected, got nil)" },
    };

    [Theory, MemberData(nameof(ErrorCases))]
    public void ErrorsFromNativeCodeAreLuaErrorsCatchableByPcall(string code, string message)
    {
        var result = _lua.DoString($"local ok, e = pcall(function() {code} end) return ok, e");
        Assert.Equal([false, message], result);
    }

    [Fact]
    public void ErrorThroughPcallItselfHasNoPositionAndAGlobalName()
    {
        // Here pcall calls add directly, so no line of Lua code is the caller and the message has
        // no position to show.
        var result = _lua.DoString("return pcall(add, 1, 'x')");
        Assert.Equal([false, "bad argument #2 to 'add' (number expected, got string)"], result);
    }

    [Fact]
    public void ManyErrorsAndCollectionsDoNoHarm()
    {
        // Twenty rounds of 1000 errors send 20,000 exceptions through native code, with both
        // garbage collectors run after each round. The add call at the end shows that the machine
        // still works.
        for (var i = 0; i < 20; i++)
        {
            _lua.DoString("for i = 1, 1000 do pcall(boom) end");
            GC.Collect();
            _lua.CollectGarbage();
        }
        Assert.Equal([3.0], _lua.DoString("return add(1, 2)"));
    }

    [Fact]
    public void ScriptErrorReachesTheNativeCallerWithTracebackAndIsReportedOnce()
    {
        // The leading @ marks the chunk name as a file name, so messages say Game/Init.lua in
        // place of [string "..."].
        var e = Assert.Throws<LuaScriptException>(() =>
            _lua.DoString("local function f() error('deep') end\ncallback(function() f() end)", "@Game/Init.lua"));
        Assert.Equal("Game/Init.lua:1: deep", e.LuaMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("Game/Init.lua:2", e.LuaTraceback);
        // The error passes through the inner call and the outer DoString, yet the sink must hear
        // of it once.
        Assert.Single(_errors);
    }

    [Fact]
    public void LoaderNamesChunksAfterModulePaths()
    {
        // Returning null means that the loader does not have the module; require then fails with a
        // message listing the places it tried.
        _lua.AddLoader(path => path == "UI/Login" ? "return { where = function() error('here') end }"u8.ToArray() : null);
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("require('UI/Login').where()"));
        Assert.Equal("UI/Login.lua:1: here", e.LuaMessage);
        var missing = Assert.Throws<LuaScriptException>(() => _lua.DoString("require('Nope')"));
        Assert.Contains("no script 'Nope'", missing.LuaMessage);
        Assert.Contains("no field package.preload['Nope']", missing.LuaMessage);
    }

    [Fact]
    public void RequireAllGivesEveryValueTheModuleReturned()
    {
        _lua.AddLoader(path => path switch
        {
            "two" => "return 1, 'b'"u8.ToArray(),
            "none" => ""u8.ToArray(),
            _ => null,
        });
        Assert.Equal([1L, "b"], _lua.RequireAll("two"));
        // The second call must give the same full list as the first, not just the first value.
        Assert.Equal([1L, "b"], _lua.RequireAll("two"));
        Assert.Empty(_lua.RequireAll("none"));
        // Take(1) leaves any further result of require out of the comparison.
        Assert.Equal([1L], _lua.DoString("return require('two')").Take(1));
    }

    [Fact]
    public void BuiltinOpensOnFirstRequireOnly()
    {
        _lua.AddBuiltin("counter", &OpenCounter);
        // The counter is static and starts at 0, so opening the module again on the second require
        // would make b.opened 2.
        Assert.Equal([1L, 1L], _lua.DoString("local a = require('counter') local b = require('counter') return a.opened, b.opened"));
    }

    private static int _opened;

    private static int OpenCounter(LuaState L)
    {
        L.NewTable();
        L.PushInteger(++_opened);
        // With the integer on top of the stack, the table lies just below it, at -2.
        L.RawSetField(-2, "opened");
        return 1;
    }

    [Fact]
    public void ReferencesAreCountedAndReportedWithOrigin()
    {
        var leaks = new List<string>();
        // A machine of its own is needed, because leaks are reported on disposal and _lua is
        // disposed only after the test has ended.
        var machine = new LuaMachine { LeakReported = leaks.Add };
        var kept = machine.NewTable();
        var released = machine.NewTable();
        released.Dispose();
        Assert.Equal(1, machine.References.LiveCount);
        machine.Dispose();
        var line = Assert.Single(leaks);
        // The report names the method and source file that took the reference, so a leak can be
        // traced to its caller.
        Assert.Contains(nameof(ReferencesAreCountedAndReportedWithOrigin), line);
        Assert.Contains("MachineTests.cs", line);
        // A reference becomes unusable in either way: kept lost its machine, while released was
        // disposed itself.
        Assert.Throws<ObjectDisposedException>(() => kept.Push());
        Assert.Throws<ObjectDisposedException>(() => released.Push());
    }

    [Fact]
    public void ADisposedFunctionCannotBeCalledAndDisposingTwiceIsHarmless()
    {
        var f = (LuaFunction)_lua.DoString("return function() return 1 end")[0]!;
        f.Dispose();
        f.Dispose();
        var e = Assert.Throws<ObjectDisposedException>(() => f.Call());
        Assert.Contains("function reference taken at", e.Message);
        Assert.Equal(0, _lua.References.LiveCount);
    }
}
