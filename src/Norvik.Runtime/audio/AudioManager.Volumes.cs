namespace Norvik;

/// <summary>Volumes and mute flags: in memory only, applied to the sources at once.</summary>
public sealed partial class AudioManager
{
    /// <summary>0..1 (clamped); applies to the music source.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Clamp01(value);
            musicAudio!.Volume = _musicVolume;
        }
    }

    /// <summary>0..1 (clamped); applies to the shared effect source and to the pooled sources playing named effects.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Clamp01(value);
            clipAudio!.Volume = _soundVolume;
            foreach (var source in _playingMutexAudios.Values)
                source.Volume = _soundVolume;
        }
    }

    public bool MusicMute
    {
        get => _musicMute;
        set
        {
            _musicMute = value;
            musicAudio!.Mute = value;
        }
    }

    /// <summary>Mutes the shared effect source and the pooled sources playing named effects; muted, new effects are not even loaded.</summary>
    public bool ClipMute
    {
        get => _clipMute;
        set
        {
            _clipMute = value;
            clipAudio!.Mute = value;
            foreach (var source in _playingMutexAudios.Values)
                source.Mute = value;
        }
    }

    /// <summary>Music is muted or at volume 0.</summary>
    public bool IsInvalidPlayMusic => _musicMute || _musicVolume <= 0;

    /// <summary>Effects are muted or at volume 0: effect requests do nothing.</summary>
    public bool IsInvalidPlayClip => _clipMute || _soundVolume <= 0;

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
}
