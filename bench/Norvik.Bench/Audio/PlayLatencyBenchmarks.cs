using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Norvik.Testing;
using Raylib_cs;

namespace Norvik.Bench.Audio;

/// <summary>
/// Latency from the play call to the first non-silent samples in the recording of the sink's monitor
/// (parec), for an effect through the audio manager against raylib's PlaySound, in the same run.
/// Each measurement is one play; the sink is silent before each.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class PlayLatencyBenchmarks
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private AudioBench? _bench;
    private Recording? _recording;
    private int _from;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new AudioBench();
        _recording = _bench.Sink.Record();
        _recording.WaitForSamples();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recording?.Stop();
        _bench?.Dispose();
    }

    [IterationSetup]
    public void Quiet()
    {
        _bench!.Silence();
        _from = _recording!.Count;
    }

    [Benchmark(Baseline = true)]
    public void RaylibPlaySound()
    {
        Raylib.PlaySound(_bench!.Alias);
        Heard();
    }

    [Benchmark]
    public void ManagerPlayClip()
    {
        _bench!.Manager.PlayClip(AudioBench.ClipName, 0, false, 0, false);
        Heard();
    }

    private void Heard()
    {
        if (!_recording!.WaitForSound(_from, 0.01f, Patience))
            throw new TimeoutException("the effect was not heard in the recording");
    }
}
