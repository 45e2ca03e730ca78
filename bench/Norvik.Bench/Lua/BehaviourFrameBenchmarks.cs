using BenchmarkDotNet.Attributes;
using Norvik.Lua;

namespace Norvik.Bench.Lua;

/// <summary>
/// One frame of 1,000 script objects with an "Update" function: called one by one from native
/// code through function and table references (the script behaviour's path), against a Lua loop
/// calling the same 1,000 functions itself.
/// </summary>
public class BehaviourFrameBenchmarks
{
    private const int Behaviours = 1000;

    private LuaMachine _machine = null!;
    private readonly List<(LuaFunction Update, LuaTable Self)> _objects = [];
    private LuaFunction _luaFrame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _machine = new LuaMachine();
        _machine.DoString($$"""
            objects = {}
            for i = 1, {{Behaviours}} do
              local o = { n = 0 }
              function o.Update(self) self.n = self.n + 1 end
              objects[i] = o
            end
            """);
        for (var i = 1; i <= Behaviours; i++)
        {
            var self = (LuaTable)_machine.DoString($"return objects[{i}]")[0]!;
            _objects.Add((self.GetFunction("Update")!, self));
        }
        _luaFrame = (LuaFunction)_machine.DoString(
            "local objects = objects return function() for i = 1, #objects do local o = objects[i] o.Update(o) end end")[0]!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (update, self) in _objects)
        {
            update.Dispose();
            self.Dispose();
        }
        _luaFrame.Dispose();
        _machine.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Lua loop calling 1,000 Update functions")]
    public void LuaLoop() => _luaFrame.Call();

    [Benchmark(Description = "native calling 1,000 Update functions")]
    public void FromNative()
    {
        foreach (var (update, self) in _objects)
            update.Call(self);
    }
}
