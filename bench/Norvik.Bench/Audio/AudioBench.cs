using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Audio;
using Norvik.Testing;
using Raylib_cs;

namespace Norvik.Bench.Audio;

/// <summary>
/// raylib's device on a PulseAudio null sink of the benchmark's own, an engine with the audio manager
/// on it, and one effect both ways: cached in the manager, and as a raylib sound with an alias.
/// </summary>
internal sealed class AudioBench : IDisposable
{
    public const string ClipName = "audio/tick";

    private readonly EngineHost _host;
    private readonly Sound _sound;

    public AudioBench()
    {
        EngineLog.EchoToConsole = false;
        Sink = PulseNullSink.Start();
        Sink.RouteThisProcess();
        Device = AudioDevice.Open();
        if (Device is not RaylibAudioDevice)
            throw new InvalidOperationException("raylib's audio device did not open on the PulseAudio sink");
        _host = new EngineHost(new EngineHostOptions { Audio = Device });
        Manager = new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        _host.Step(1.0 / 35);
        var bytes = ToneWave.Sine(1000, 0.2);
        AudioManager.audios[ClipName] = new AudioClip("tick", "wav", bytes);
        var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
        _sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        Alias = Raylib.LoadSoundAlias(_sound);
        // Pulse consumes a new stream only after a second or two: wait until a sound has been played out.
        Raylib.PlaySound(Alias);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Raylib.IsSoundPlaying(Alias) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
    }

    public PulseNullSink Sink { get; }

    public IAudioDevice Device { get; }

    public AudioManager Manager { get; }

    public Sound Alias { get; }

    /// <summary>Stops everything that plays and waits until the sink has played it out.</summary>
    public void Silence()
    {
        Manager.StopSound(ClipName);
        Raylib.StopSound(Alias);
        Thread.Sleep(60);
    }

    public void Dispose()
    {
        Raylib.UnloadSoundAlias(Alias);
        Raylib.UnloadSound(_sound);
        _host.Dispose();
        Device.Dispose();
        Sink.Dispose();
    }
}
