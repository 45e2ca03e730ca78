using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench;

/// <summary>
/// Per-frame cost of the player loop with 1,000 components whose Update is empty, against a plain
/// loop calling 1,000 delegates. Goal: ratio at most 2.
/// </summary>
[MemoryDiagnoser]
public class PlayerLoopBenchmark
{
    private const int Count = 1000;

    private Action[] _delegates = [];
    private EngineHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _delegates = Enumerable.Range(0, Count).Select(_ => (Action)new Target().Run).ToArray();
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        for (int i = 0; i < Count; i++)
            new SceneObject("c" + i).AddComponent<EmptyUpdate>();
        _host.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDelegateLoop()
    {
        var delegates = _delegates;
        for (int i = 0; i < delegates.Length; i++)
            delegates[i]();
    }

    [Benchmark]
    public void PlayerLoopFrame() => _host!.Step(1.0 / 60);

    private sealed class EmptyUpdate : Component
    {
        public override void Update() { }
    }

    private sealed class Target
    {
        public void Run() { }
    }
}
