using Norvik.Engine.Audio;
using Norvik.Testing;
using Raylib_cs;

namespace Norvik.Audio.Tests;

[CollectionDefinition(Name)]
public sealed class PulseOutputCollection : ICollectionFixture<AudioPackage>, ICollectionFixture<PulseOutput>
{
    public const string Name = "pulse output";
}

/// <summary>
/// raylib's device playing into a PulseAudio null sink of our own, opened once for the tests that
/// listen. Pulse only begins to consume a new stream one and a half to two seconds after the device
/// opens, so the fixture plays a short silent sound and waits until it has been consumed.
/// </summary>
public sealed class PulseOutput : IDisposable
{
    private static readonly TimeSpan WarmUpPatience = TimeSpan.FromSeconds(10);

    public PulseOutput()
    {
        Sink = PulseNullSink.Start();
        Sink.RouteThisProcess();
        Device = AudioDevice.Open();
        if (Device is not RaylibAudioDevice)
            throw new InvalidOperationException("raylib's audio device did not open on the PulseAudio sink");
        WaitUntilConsuming();
    }

    public PulseNullSink Sink { get; }

    public IAudioDevice Device { get; }

    private static void WaitUntilConsuming()
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", ToneWave.Sine(440, 0.05, amplitude: 0));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        Raylib.PlaySound(sound);
        var deadline = DateTime.UtcNow + WarmUpPatience;
        while (Raylib.IsSoundPlaying(sound) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        Device.Dispose();
        Sink.Dispose();
    }
}
