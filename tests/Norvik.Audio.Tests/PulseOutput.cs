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
/// opens, so the fixture plays a short tone and waits until the sink's monitor hears it.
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

    /// <summary>Plays a short tone until the sink's monitor hears it: the output has reached the sink (not ALSA) and is being consumed.</summary>
    private void WaitUntilConsuming()
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", ToneWave.Sine(440, 0.05));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var recording = Sink.Record();
        try
        {
            recording.WaitForSamples();
            Raylib.PlaySound(sound);
            if (!recording.WaitForSound(0, 0.01f, WarmUpPatience))
                throw new InvalidOperationException("raylib's output does not reach the PulseAudio sink (did miniaudio fall back to ALSA?)");
            while (Raylib.IsSoundPlaying(sound))
                Thread.Sleep(10);
        }
        finally
        {
            recording.Stop();
            Raylib.UnloadSound(sound);
        }
    }

    public void Dispose()
    {
        Device.Dispose();
        Sink.Dispose();
    }
}
