using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;
using Norvik.Engine.Tweening;

namespace Norvik.Bench.Objects;

/// <summary>
/// One frame of running move tweens (OutQuad) on the tween manager, against a plain loop doing the
/// same easing arithmetic on the same transforms: each its own elapsed time over its own duration,
/// eased, between its own start and end. Goal: ratio at most 2 for 10,000.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    [Params(1_000, 10_000)]
    public int Count { get; set; }

    private const float Dt = 1f / 60;
    private const float Duration = 1e6f;

    private EngineHost _host = null!;
    private Transform[] _transforms = [];
    private Vector3[] _starts = [], _ends = [];
    private float[] _elapsed = [], _durations = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        _transforms = Enumerable.Range(0, Count).Select(i => new SceneObject("t" + i).Transform).ToArray();
        _starts = new Vector3[Count];
        _elapsed = new float[Count];
        _durations = Enumerable.Repeat(Duration, Count).ToArray();
        _ends = _transforms.Select((_, i) => new Vector3(i, 1, 0)).ToArray();
        for (int i = 0; i < Count; i++)
            _transforms[i].DoMove(_ends[i], Duration).SetEase(Ease.OutQuad);
        Tweens.Update(Dt, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.KillAll();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop, OutQuad on the transforms")]
    public void PlainLoop()
    {
        for (int i = 0; i < _transforms.Length; i++)
        {
            float t = (_elapsed[i] += Dt) / _durations[i];
            float ratio = 1 - (1 - t) * (1 - t);
            _transforms[i].Position = _starts[i] + (_ends[i] - _starts[i]) * ratio;
        }
    }

    [Benchmark(Description = "tween manager, as many move tweens")]
    public void TweenManagerFrame() => Tweens.Update(Dt, Dt);
}
