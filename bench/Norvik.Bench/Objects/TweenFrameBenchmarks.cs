using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;
using Norvik.Engine.Tweening;

namespace Norvik.Bench.Objects;

/// <summary>
/// One frame of 10,000 running move tweens (OutQuad) on the tween manager, against a plain loop
/// doing the same easing arithmetic on the same transforms. Goal: ratio at most 2.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60;
    private const float Duration = 1e6f;

    private EngineHost _host = null!;
    private Transform[] _transforms = [];
    private Vector3[] _starts = [], _ends = [];
    private float _elapsed;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        _transforms = Enumerable.Range(0, Count).Select(i => new SceneObject("t" + i).Transform).ToArray();
        _starts = new Vector3[Count];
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

    [Benchmark(Baseline = true, Description = "plain loop, OutQuad on 10,000 transforms")]
    public void PlainLoop()
    {
        _elapsed += Dt;
        float t = _elapsed / Duration;
        for (int i = 0; i < _transforms.Length; i++)
        {
            float ratio = 1 - (1 - t) * (1 - t);
            _transforms[i].Position = _starts[i] + (_ends[i] - _starts[i]) * ratio;
        }
    }

    [Benchmark(Description = "tween manager, 10,000 move tweens")]
    public void TweenManagerFrame() => Tweens.Update(Dt, Dt);
}
