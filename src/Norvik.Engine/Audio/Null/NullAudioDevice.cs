using Norvik.Engine.Assets;
using Raylib_cs;

namespace Norvik.Engine.Audio;

/// <summary>
/// The silent device: nothing is heard, but clips are still decoded (so a damaged clip is reported
/// and lengths are known) and voices keep time on the engine's unscaled clock, so a game runs the
/// same with and without a sound card, and tests can step through it.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public AudioData? Load(AudioClip clip)
    {
        if (!WaveDecoder.TryDecode(clip, out var wave))
            return null;
        float length = WaveDecoder.Length(wave);
        Raylib.UnloadWave(wave);
        return new LengthOnly(this, length);
    }

    public AudioVoice CreateVoice(AudioData data) => new NullVoice(data.Length, data);

    public AudioVoice? CreateStream(AudioClip clip) => clip.LoadAudioData() ? new NullVoice(clip.Length, null) : null;

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private sealed class LengthOnly(IAudioDevice device, float length) : AudioData(device, length)
    {
        protected override void Free()
        {
        }
    }
}
