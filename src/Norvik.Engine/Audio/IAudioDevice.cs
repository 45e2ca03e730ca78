using Norvik.Engine.Assets;

namespace Norvik.Engine.Audio;

/// <summary>
/// The sound output the engine plays through: it decodes clips and makes voices for audio sources.
/// One device is opened at start (<see cref="AudioDevice.Open"/>); the silent <see cref="NullAudioDevice"/>
/// stands in when there is no output. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>The clip's decoded samples, shared by every voice that plays it; null (logged, naming the clip) when it cannot be decoded.</summary>
    AudioData? Load(AudioClip clip);

    /// <summary>A voice that plays the decoded clip from memory; many voices can share one clip.</summary>
    AudioVoice CreateVoice(AudioData data);

    /// <summary>A voice that decodes the clip while it plays, from its encoded bytes; null (logged) when the clip cannot be streamed.</summary>
    AudioVoice? CreateStream(AudioClip clip);

    /// <summary>Once per frame: refills the playing streams.</summary>
    void Update();
}
