/*
 * Times frames of a script-behaviour engine against the same Lua work done by one component. Each
 * benchmark has its own global setup, picked by Target, and all of them go through Setup, which
 * differs only in the components it adds. Setup writes the Lua scripts to a temporary directory,
 * points EditorScripts at it before LuaModule is recreated, and steps one frame. The benchmarks
 * then keep stepping that same host, so the script objects live on from frame to frame.
 */
using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.Lua;

/// <summary>
/// One engine frame with 1,000 script behaviour components whose script objects have an
/// "Update" function, against the same frame in which one component's Lua loop calls the
/// 1,000 functions itself: the cost of the behaviour bridge per script object.
/// </summary>
public class BehaviourComponentBenchmarks
{
    private const int Behaviours = 1000;

    private string _scripts = null!;
    private EngineHost _host = null!;

    [GlobalSetup(Target = nameof(LuaLoop))]
    public void SetupLoop() => Setup(() => LuaBehaviour.AddLuaComponent(new SceneObject("crowd"), "Crowd"));

    [GlobalSetup(Target = nameof(Bridged))]
    public void SetupBridged() => Setup(() =>
    {
        for (var i = 0; i < Behaviours; i++)
            LuaBehaviour.AddLuaComponent(new SceneObject("walker"), "Walker");
    });

    [GlobalSetup(Target = nameof(BridgedWithoutUpdate))]
    public void SetupIdle() => Setup(() =>
    {
        for (var i = 0; i < Behaviours; i++)
            LuaBehaviour.AddLuaComponent(new SceneObject("idle"), "Idle");
    });

    private void Setup(Action populate)
    {
        _scripts = Directory.CreateTempSubdirectory("norvik-bench-").FullName;
        File.WriteAllText(Path.Combine(_scripts, "Walker.lua"), """
            local W = {} W.__index = W
            function W.New() return setmetatable({ n = 0 }, W) end
            function W:Update() self.n = self.n + 1 end
            return W
            """);
        // The $$ prefix makes only double braces interpolate, so Lua's single braces stay literal.
        // Each w.Update resolves through the metatable to the function that Walker components use,
        // so both variants run the same Lua body.
        File.WriteAllText(Path.Combine(_scripts, "Crowd.lua"), $$"""
            local Walker = require("Walker")
            local C = {}
            function C.New()
              local walkers = {}
              for i = 1, {{Behaviours}} do walkers[i] = Walker.New() end
              return { Update = function() for i = 1, #walkers do local w = walkers[i] w.Update(w) end end }
            end
            return C
            """);
        // New returns an empty table, so a lookup of Update on it finds nil.
        File.WriteAllText(Path.Combine(_scripts, "Idle.lua"), "return { New = function() return {} end }");
        EditorScripts.Use(_scripts);
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        LuaModule.ReCreate();
        populate();
        // This first frame runs outside the measurement, so one-off work done in it is not timed.
        _host.Step(1.0 / 35);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaBehaviour.DisposeLuaTable();
        LuaModule.ReCreate();
        _host.Dispose();
        Directory.Delete(_scripts, true);
    }

    [Benchmark(Baseline = true, Description = "frame: one behaviour whose Lua loop calls 1,000 Update functions")]
    public void LuaLoop() => _host.Step(1.0 / 35);

    [Benchmark(Description = "frame: 1,000 script behaviours with Update")]
    public void Bridged() => _host.Step(1.0 / 35);

    [Benchmark(Description = "frame: 1,000 script behaviours without Update (bridge and engine only)")]
    public void BridgedWithoutUpdate() => _host.Step(1.0 / 35);
}
