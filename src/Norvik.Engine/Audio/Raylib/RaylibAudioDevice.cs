using Norvik.Engine.Assets;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// raylib's audio device (miniaudio: PulseAudio, else ALSA). Decoded clips are raylib sounds, each
/// voice an alias of one; streams are raylib music streams refilled once per frame. Closing the
/// device first ends every voice and frees every clip still decoded on it. An output lost while
/// playing is logged once and reported through <see cref="AudioSettings.OnAudioConfigurationChanged"/>;
/// the game plays on, silent. One at a time per process.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Frames per stream buffer. raylib refills a stream from the frame loop, so a buffer must outlast
    /// the longest frame; 8192 frames is 0.17 s at 48 kHz, five frames at 35 fps, against a default
    /// of one output period (about 10 ms), which a single frame would underrun.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    private static bool _open;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<RaylibStreamVoice> _streams = new();
    private readonly List<RaylibSoundVoice> _loopingSounds = new();
    private readonly List<RaylibSoundData> _data = new();
    private bool _disposed;
    private bool _lost;

    private RaylibAudioDevice()
    {
    }

    /// <summary>The device, or null when raylib finds no output (it logs why on standard error).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (_open)
            throw new InvalidOperationException("raylib's audio device is already open in this process.");
        RaylibLog.EnsureApplied();
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return null;
        _open = true;
        OutputWatch.Attach();
        return new RaylibAudioDevice();
    }

    public AudioData? Load(AudioClip clip)
    {
        if (_disposed || !WaveDecoder.TryDecode(clip, out var wave))
            return null;
        float length = WaveDecoder.Length(wave);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            EngineLog.Error($"Audio: clip '{clip.Name}' decoded but the device refused its sound");
            return null;
        }
        var data = new RaylibSoundData(this, sound, length);
        _data.Add(data);
        return data;
    }

    public AudioVoice CreateVoice(AudioData data) =>
        Track(new RaylibSoundVoice(this, (RaylibSoundData)data));

    public AudioVoice? CreateStream(AudioClip clip)
    {
        if (_disposed)
            return null;
        var stream = RaylibStreamVoice.Open(this, clip);
        if (stream == null)
            return null;
        _streams.Add(stream);
        return Track(stream);
    }

    public void Update()
    {
        if (!_lost && OutputWatch.IsLost())
        {
            _lost = true;
            EngineLog.Warning("Audio: the sound output stopped taking sound; the game goes on silent");
            AudioSettings.NotifyConfigurationChanged(true);
        }
        foreach (var stream in _streams)
            stream.Refill();
        foreach (var sound in _loopingSounds)
            sound.RestartIfEnded();
    }

    internal void SetLooping(RaylibSoundVoice voice, bool loop)
    {
        _loopingSounds.Remove(voice);
        if (loop)
            _loopingSounds.Add(voice);
    }

    internal void Forget(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (voice is RaylibStreamVoice stream)
            _streams.Remove(stream);
        else
            _loopingSounds.Remove((RaylibSoundVoice)voice);
    }

    internal void Forget(RaylibSoundData data) => _data.Remove(data);

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var voice in _voices.ToArray())
            voice.Dispose();
        foreach (var data in _data.ToArray())
            data.FreeNow();
        _disposed = true;
        OutputWatch.Detach();
        // Closing waits for the output's thread, which a lost output never lets go: the process is
        // ending or moving on without sound, so the device is left as it is.
        if (!_lost)
            Raylib.CloseAudioDevice();
        _open = false;
    }

    private T Track<T>(T voice) where T : AudioVoice
    {
        _voices.Add(voice);
        return voice;
    }
}
