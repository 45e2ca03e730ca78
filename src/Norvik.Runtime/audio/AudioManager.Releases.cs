using Norvik.Engine;
using Norvik.Engine.Audio;

namespace Norvik;

/// <summary>
/// Pooled sources of one-shot effects go back to the pool one clip length after they start. The
/// manager keeps these releases itself, checked every frame on scaled time: as frame tasks of the game
/// component they died with it in a restart, and the effects' names then stayed in the playing set
/// for good, so those clips never played again. The list is reused, so a start allocates nothing.
/// </summary>
public sealed partial class AudioManager
{
    private readonly List<PendingRelease> _releases = new();

    private void ScheduleRelease(AudioSource source, string clipName, double seconds) =>
        _releases.Add(new PendingRelease(source, clipName, Time.TimeSinceStartAsDouble + seconds, Time.FrameCount));

    private void CancelRelease(AudioSource source)
    {
        for (int i = _releases.Count - 1; i >= 0; i--)
            if (_releases[i].Source == source)
                _releases.RemoveAt(i);
    }

    /// <summary>Releases whose time came, never in the frame that scheduled them.</summary>
    private void RunDueReleases()
    {
        double now = Time.TimeSinceStartAsDouble;
        int frame = Time.FrameCount;
        for (int i = 0; i < _releases.Count;)
        {
            var release = _releases[i];
            if (release.Due > now || release.Frame >= frame)
            {
                i++;
                continue;
            }
            _releases.RemoveAt(i);
            audioPool!.PutObject(release.Source);
            _playingMutexAudios.Remove(release.ClipName);
        }
    }

    private readonly record struct PendingRelease(AudioSource Source, string ClipName, double Due, int Frame);
}
