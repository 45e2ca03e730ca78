using System.Collections;
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Audio;

namespace Norvik;

/// <summary>Loading a clip that is not cached yet, and playing it once loaded.</summary>
public sealed partial class AudioManager
{
    /// <summary>
    /// The load-and-play routine, as a frame task for the caller to start. It runs to its end in its
    /// first step: loads the clip from the bundles, caches it and plays it, exclusively on
    /// <paramref name="source"/> or on a pooled source (then at once, whatever the delay). A name
    /// that loads nothing, or a clip that does not decode, plays nothing and is not cached.
    /// </summary>
    public IEnumerator LoadSound(string clipName, AudioSource source, bool isloop, float volume, bool mute, ulong delay, bool mutex)
    {
        if (audios.ContainsKey(clipName))
            yield break;
        var clip = ResMgr.Instance.GetAsset<AudioClip>(clipName, "");
        if (clip == null)
            yield break;
        if (!clip.LoadAudioData())
        {
            ResMgr.Instance.Release(clip);
            yield break;
        }
        audios[clipName] = clip;
        if (mutex)
        {
            play(source, clipName, clip, isloop, volume, mute, delay);
            yield break;
        }
        if (_playingMutexAudios.ContainsKey(clipName))
            yield break;
        PlayPooled(clipName, clip, isloop, volume, 0, true);
    }

    /// <summary>
    /// Runs a load routine on the game component, or on the manager itself before the game component
    /// exists (before the game starts, or during a restart), where it would otherwise fail.
    /// </summary>
    private void StartLoad(IEnumerator routine)
    {
        Component owner = KSGame.Instance is { IsDestroyed: false } game ? game : this;
        owner.StartTask(routine);
    }
}
