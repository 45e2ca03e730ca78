using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>
/// Effects. Exclusive ones play on the shared effect source, each replacing the last; the others on
/// pooled sources, where one name plays once at a time unless repeats are asked for.
/// </summary>
public sealed partial class AudioManager
{
    /// <summary>An exclusive one-shot effect of order 1000.</summary>
    public void PlayClip(string clipName) => PlayClip(clipName, 1000, true, 0, false);

    public void PlayClip(string clipName, int order, bool mutex, ulong delay, bool isLoop)
    {
        if (IsInvalidPlayClip)
            return;
        TakeTurn(mutex, order);
        if (!audios.TryGetValue(clipName, out var clip))
        {
            StartLoad(LoadSound(clipName, clipAudio!, isLoop, _soundVolume, _clipMute, 0, mutex));
            return;
        }
        if (mutex)
        {
            play(clipAudio!, clipName, clip, isLoop, _soundVolume, _clipMute, 0);
            return;
        }
        if (_playingMutexAudios.ContainsKey(clipName))
            return;
        PlayPooled(clipName, clip, isLoop, _soundVolume, delay, true);
    }

    /// <summary>
    /// A one-shot effect; with <paramref name="isRepeat"/> any number of copies of it overlap, each on
    /// its own pooled source. An uncached clip is loaded only once the game component exists.
    /// </summary>
    public void PlayClipRepeat(string clipName, int order, bool mutex, bool isRepeat, ulong delay)
    {
        if (IsInvalidPlayClip)
            return;
        TakeTurn(mutex, order);
        if (!audios.TryGetValue(clipName, out var clip))
        {
            if (KSGame.Instance is { IsDestroyed: false } game)
                game.StartTask(LoadSound(clipName, clipAudio!, false, _soundVolume, _clipMute, 0, mutex));
            return;
        }
        if (mutex)
        {
            play(clipAudio!, clipName, clip, false, _soundVolume, _clipMute, 0);
            return;
        }
        if (!isRepeat && _playingMutexAudios.ContainsKey(clipName))
            return;
        PlayPooled(clipName, clip, false, _soundVolume, delay, !isRepeat);
    }

    public void PauseClip() => clipAudio!.Pause();

    /// <summary>Stops effects by a comma-separated list of names: the shared source when it last started one of them, and the pooled effect of each name.</summary>
    public void MutexClipByName(string clipNames)
    {
        foreach (var name in clipNames.Split(','))
        {
            if (name == clipAudioSoundName)
                clipAudio!.Stop();
            StopSound(name);
        }
    }

    /// <summary>Stops the pooled effect playing under that name (looping ones too) and returns its source to the pool.</summary>
    public void StopSound(string clipName)
    {
        if (!_playingMutexAudios.Remove(clipName, out var source))
            return;
        source.Stop();
        CancelRelease(source);
        audioPool!.PutObject(source);
    }

    /// <summary>
    /// An effect on a pooled source, which goes back to the pool when a one-shot ends; a named one is
    /// kept as that name's playing effect (for <see cref="StopSound"/> and the volume and mute setters).
    /// </summary>
    private void PlayPooled(string clipName, AudioClip clip, bool loop, float volume, ulong delay, bool named)
    {
        var source = audioPool!.GetObject();
        play(source, clipName, clip, loop, volume, _clipMute, delay);
        if (!loop)
            ScheduleRelease(source, clipName, delay + clip.Length);
        if (named)
            _playingMutexAudios[clipName] = source;
    }

    /// <summary>An exclusive effect stops the shared source when it does not outrank the last one; either way it becomes the last.</summary>
    private void TakeTurn(bool mutex, int order)
    {
        if (!mutex)
            return;
        if (_oldOrder >= order)
            clipAudio!.Stop();
        _oldOrder = order;
    }
}
