namespace Norvik;

/// <summary>The one music source.</summary>
public sealed partial class AudioManager
{
    /// <summary>Plays the music clip looping, at once.</summary>
    public void PlayMusic(string clipName) => PlayMusic(clipName, true, 0);

    /// <summary>Replaces the music with the clip at the music volume and mute, after <paramref name="delay"/> seconds (a clip loaded first starts with the delay too).</summary>
    public void PlayMusic(string clipName, bool isloop, ulong delay)
    {
        if (audios.TryGetValue(clipName, out var clip))
            play(musicAudio!, clipName, clip, isloop, _musicVolume, _musicMute, delay);
        else
            StartLoad(LoadSound(clipName, musicAudio!, isloop, _musicVolume, _musicMute, delay, true));
    }

    /// <summary>Resumes the music source from its current clip.</summary>
    public void PlayMusic() => musicAudio!.Play();

    public void PauseMusic() => musicAudio!.Pause();

    /// <summary>Pauses the music and goes on with it after <paramref name="delay"/> seconds.</summary>
    public void PauseAndDelayPlayMusic(float delay)
    {
        musicAudio!.Pause();
        musicAudio.PlayDelayed(delay);
    }
}
