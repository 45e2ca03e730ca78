using BenchmarkDotNet.Attributes;
using Norvik.Engine;
using Norvik.Lua;
using Norvik.Lua.Generated;

namespace Norvik.Bench.Objects;

/// <summary>The baseline of <see cref="ObjectSetPosBenchmarks"/>: an empty static method of SetPos's shape.</summary>
[LuaExposed]
public static class EmptyTarget
{
    public static void Empty(int id, float x, float y, float z)
    {
    }
}

/// <summary>
/// 5,000 managed scene objects moved from Lua by id in one frame (om:SetPos), as calls per second
/// against a Lua loop calling an empty static method of the same shape, bound the same way.
/// Goal: ratio of calls per second at least 0.6 (time ratio at most 1/0.6 ≈ 1.67).
/// </summary>
[MemoryDiagnoser]
public class ObjectSetPosBenchmarks
{
    private const int Objects = 5000;

    private EngineHost _host = null!;
    private ObjectManager _objects = null!;
    private LuaMachine _machine = null!;
    private LuaFunction _empty = null!, _setPos = null!, _cachedSetPos = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        _objects = new ObjectManager { Templates = new BenchTemplates() };
        var ids = Enumerable.Range(0, Objects).Select(i => _objects.CreateOrGetObj(BenchTemplates.PathOf(i))).ToArray();
        _machine = new LuaMachine();
        LuaExports.RegisterAll(_machine);
        RuntimeExports.RegisterAll(_machine);
        _machine.SetGlobal("om", _objects);
        _machine.DoString("ids = {" + string.Join(",", ids) + "}");
        _empty = Frame("Empty(ids[i], i, 0.5, 2)", "local Empty = EmptyTarget.Empty ");
        _setPos = Frame("om:SetPos(ids[i], i, 0.5, 2)", "local om = om ");
        _cachedSetPos = Frame("SetPos(om, ids[i], i, 0.5, 2)", "local om = om local SetPos = om.SetPos ");
    }

    private LuaFunction Frame(string call, string prelude) =>
        (LuaFunction)_machine.DoString(prelude + "local ids = ids return function() for i = 1, #ids do " + call + " end end")[0]!;

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _setPos.Dispose();
        _cachedSetPos.Dispose();
        _machine.Dispose();
        _objects.DestroyAll();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Objects, Description = "empty static (int, float, float, float)")]
    public void EmptyStatic() => _empty.Call();

    [Benchmark(OperationsPerInvoke = Objects, Description = "om:SetPos(id, x, y, z) of 5,000 objects")]
    public void SetPosById() => _setPos.Call();

    [Benchmark(OperationsPerInvoke = Objects, Description = "SetPos(om, id, x, y, z), the method kept in a local")]
    public void CachedSetPosById() => _cachedSetPos.Call();
}
