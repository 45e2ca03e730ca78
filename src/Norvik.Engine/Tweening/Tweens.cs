namespace Norvik.Engine.Tweening;

/// <summary>
/// The engine's one tween manager. The player loop advances every tween once per frame, after the
/// components' Update and the frame tasks: by scaled delta time, or unscaled for tweens that
/// ignore the time scale. A tween started during the pass begins on the next one.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> _running = new();
    private static bool _killedSinceSweep;

    /// <summary>The ease of tweens whose ease is <see cref="Ease.Unset"/>.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens not yet killed.</summary>
    public static int Count => CountWhere(null);

    public static T Add<T>(T tween) where T : Tween
    {
        _running.Add(tween);
        return tween;
    }

    /// <summary>A number from start to end, handed to setter on every update.</summary>
    public static Tweener To(object? target, float start, float end, Action<float> setter, float duration) =>
        Add(new FloatTweener(target, start, end, setter, duration));

    /// <summary>One pass over every tween.</summary>
    public static void Update(float deltaTime, float unscaledDeltaTime) => Update(deltaTime, unscaledDeltaTime, null);

    /// <summary>One pass over the tweens that <paramref name="which"/> picks (all without it; the UI's own pass picks its tweens).</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime, Predicate<Tween>? which)
    {
        var running = _running;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var tween = running[i];
            if (!tween.IsKilled && (which is null || which(tween)))
                tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
        RemoveKilled();
    }

    /// <summary>A tween was killed since the last sweep: the next pass drops it.</summary>
    internal static void NoteKilled() => _killedSinceSweep = true;

    /// <summary>Drops killed tweens, keeping the order of the others; nothing to do on a frame where none ended.</summary>
    private static void RemoveKilled()
    {
        if (!_killedSinceSweep)
            return;
        _killedSinceSweep = false;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.IsKilled)
                continue;
            // Stores only behind the first gap: a reference store into the list costs a write barrier.
            if (kept != i)
                _running[kept] = tween;
            kept++;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Kills every tween of the target (with complete: each jumps to its end and completes first); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    /// <summary>Pauses every tween of the target; returns how many.</summary>
    public static int Pause(object target) => ForTarget(target, static t => t.Pause());

    /// <summary>Resumes every tween of the target; returns how many.</summary>
    public static int Play(object target) => ForTarget(target, static t => t.Play());

    public static bool IsTweening(object target) => _running.Exists(t => !t.IsKilled && ReferenceEquals(t.Target, target));

    /// <summary>Kills every tween, without completing any.</summary>
    public static void KillAll()
    {
        foreach (var tween in _running.ToArray())
            tween.Kill();
        _running.Clear();
    }

    /// <summary>Tweens not yet killed that <paramref name="which"/> picks (all without it).</summary>
    internal static int CountWhere(Predicate<Tween>? which)
    {
        int count = 0;
        foreach (var tween in _running)
        {
            if (!tween.IsKilled && (which is null || which(tween)))
                count++;
        }
        return count;
    }

    internal static void KillWhere(Predicate<Tween> which)
    {
        foreach (var tween in _running.ToArray())
        {
            if (which(tween))
                tween.Kill();
        }
    }

    private static int ForTarget(object target, Action<Tween> action)
    {
        int count = 0;
        foreach (var tween in _running.ToArray())
        {
            if (!tween.IsKilled && ReferenceEquals(tween.Target, target))
            {
                action(tween);
                count++;
            }
        }
        return count;
    }
}
