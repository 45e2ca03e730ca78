using BenchmarkDotNet.Attributes;
using Raylib_cs;

namespace Norvik.Bench.Audio;

/// <summary>
/// Starting a pooled one-shot effect through the audio manager (a non-exclusive PlayClip of a cached
/// clip: a pooled source, its kept voice, the release scheduled), and handing its source back
/// (StopSound), against raylib's PlaySound and StopSound of an alias of a preloaded sound. Goal: at
/// most 3x, and nothing allocated per start.
/// </summary>
[MemoryDiagnoser]
public class EffectStartBenchmarks
{
    private AudioBench? _bench;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new AudioBench();
        PooledEffect(); // the pool has its source and the source its voice
    }

    [GlobalCleanup]
    public void Cleanup() => _bench?.Dispose();

    [Benchmark(Baseline = true)]
    public void RaylibAlias()
    {
        Raylib.PlaySound(_bench!.Alias);
        Raylib.StopSound(_bench.Alias);
    }

    [Benchmark]
    public void PooledEffect()
    {
        _bench!.Manager.PlayClip(AudioBench.ClipName, 0, false, 0, false);
        _bench.Manager.StopSound(AudioBench.ClipName);
    }
}
