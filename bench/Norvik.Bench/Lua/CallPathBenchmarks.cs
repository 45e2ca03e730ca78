/*
 * Times Lua loops that call into C# by different binding routes, each loop being a Lua function
 * compiled once in Setup and merely called by its benchmark. Two Lua states are involved: _machine
 * holds the bare function and the generated wrappers, while _nlua holds both the KeraLua and the
 * NLua registrations. Setup must register a native function or type before it runs the chunk that
 * uses it. Cleanup releases the loop functions before the state they belong to.
 */
using BenchmarkDotNet.Attributes;
using Norvik.Lua;
using Norvik.Lua.Generated;

namespace Norvik.Bench.Lua;

/// <summary>
/// Calls per second of a Lua loop into native code, as ratios to the bare unmanaged function:
/// our generated wrappers (static, instance method, property read), KeraLua's delegate
/// registration and NLua's reflection binding.
/// </summary>
[MemoryDiagnoser]
public class CallPathBenchmarks
{
    /// <summary>
    /// Used both as the loop bound and as OperationsPerInvoke, so the reported time is that of one
    /// call or read, loop overhead included. The two uses must stay equal.
    /// </summary>
    private const int Calls = 1_000_000;

    private LuaMachine _machine = null!;
    private KeraLua.Lua _kera = null!;
    /// <summary>
    /// Held in a field because Lua keeps only a native pointer to the delegate; without a managed
    /// reference the collector could free it while the loop still calls it.
    /// </summary>
    private KeraLua.LuaFunction _keraFunction = null!;
    private NLua.Lua _nlua = null!;
    private LuaFunction _bare = null!, _generated = null!, _method = null!, _methodOnly = null!, _cachedMethod = null!, _property = null!, _cachedProperty = null!;
    private NLua.LuaFunction _keraLoop = null!, _nluaLoop = null!;

    /// <summary>
    /// Builds a chunk that returns the loop without running it: Loop("f(i)") gives "return
    /// function() for i = 1, 1000000 do f(i) end end".
    /// </summary>
    private static string Loop(string call) =>
        $"return function() for i = 1, {Calls} do {call} end end";

    [GlobalSetup]
    public void Setup()
    {
        _machine = new LuaMachine();
        LuaExports.RegisterAll(_machine);
        BareLua.Register(_machine.State.Handle, "bareSetPos");
        _bare = Compile(Loop("bareSetPos(i, 1.0, 2.0, 3.0)"));
        // The prelude makes SetPos a local that the loop captures, so the table lookup in
        // BenchTarget happens once and not in each iteration.
        _generated = Compile(Loop("SetPos(i, 1.0, 2.0, 3.0)"), "local SetPos = BenchTarget.SetPos ");
        // The next three loops share the same Lua text and differ only in the type behind t: one
        // with a property, one with methods only, one with a property and a method cache.
        _method = Compile(Loop("t:Move(i, 1.0, 2.0, 3.0)"), "local t = BenchTarget.Instance ");
        _methodOnly = Compile(Loop("t:Move(i, 1.0, 2.0, 3.0)"), "local t = BenchMover.Instance ");
        _cachedMethod = Compile(Loop("t:Move(i, 1.0, 2.0, 3.0)"), "local t = BenchCachedTarget.Instance ");
        _property = Compile(Loop("local x = t.X"), "local t = BenchTarget.Instance ");
        _cachedProperty = Compile(Loop("local x = t.X"), "local t = BenchCachedTarget.Instance ");

        // KeraLua's own registration: a delegate per function, reads through its Lua object.
        _nlua = new NLua.Lua();
        // This is the state inside _nlua, not a second one, which is why Cleanup disposes only
        // _nlua.
        _kera = _nlua.State;
        _keraFunction = L =>
        {
            var lua = KeraLua.Lua.FromIntPtr(L);
            BenchTarget.SetPos((int)lua.ToInteger(1), lua.ToNumber(2), lua.ToNumber(3), lua.ToNumber(4));
            // The number of Lua results: SetPos returns nothing.
            return 0;
        };
        _kera.Register("keraSetPos", _keraFunction);
        _keraLoop = (NLua.LuaFunction)_nlua.DoString(Loop("keraSetPos(i, 1.0, 2.0, 3.0)"))[0];

        // NLua: the static method registered through reflection.
        _nlua.RegisterFunction("nluaSetPos", typeof(BenchTarget).GetMethod(nameof(BenchTarget.SetPos)));
        _nluaLoop = (NLua.LuaFunction)_nlua.DoString(Loop("nluaSetPos(i, 1.0, 2.0, 3.0)"))[0];
    }

    /// <summary>
    /// The prelude runs once, when the chunk is executed. It has to end in a space, since "return"
    /// follows it directly.
    /// </summary>
    private LuaFunction Compile(string loop, string prelude = "") =>
        (LuaFunction)_machine.DoString(prelude + loop)[0]!;

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var f in new[] { _bare, _generated, _method, _methodOnly, _cachedMethod, _property, _cachedProperty })
            f.Dispose();
        _machine.Dispose();
        _keraLoop.Dispose();
        _nluaLoop.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "bare unmanaged fn, static SetPos")]
    public void Bare() => _bare.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, static SetPos")]
    public void GeneratedStatic() => _generated.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, obj:Move (userdata)")]
    public void GeneratedMethod() => _method.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, obj:Move (userdata of a type without properties)")]
    public void GeneratedMethodOnly() => _methodOnly.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, obj:Move (userdata of a type with properties and a method cache)")]
    public void GeneratedCachedMethod() => _cachedMethod.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, obj.X property read")]
    public void GeneratedProperty() => _property.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "generated wrapper, obj.X property read (method cache)")]
    public void GeneratedCachedProperty() => _cachedProperty.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "KeraLua delegate registration, static SetPos")]
    public void KeraLuaDelegate() => _keraLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua reflection, static SetPos")]
    public void NLuaReflection() => _nluaLoop.Call();
}
