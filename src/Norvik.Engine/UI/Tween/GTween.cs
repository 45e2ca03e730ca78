using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>Starts and stops UI tweens; they advance in <see cref="TweenManager.Update"/>.</summary>
public static class GTween
{
    public static GTweener To(float start, float end, float duration) => TweenManager.Add(new GTweener(new Vector2(start, 0), new Vector2(end, 0), duration));

    public static GTweener To(Vector2 start, Vector2 end, float duration) => TweenManager.Add(new GTweener(start, end, duration));

    /// <summary>Kills every tween of the target.</summary>
    public static void Kill(object target, bool complete = false) => TweenManager.KillTweens(target, complete);

    public static bool IsTweening(object target) => TweenManager.IsTweening(target);
}

/// <summary>The running tweens and their update pass, called once per frame with the frame's delta time.</summary>
public static class TweenManager
{
    private static readonly List<GTweener> _active = [];

    /// <summary>The delta time the argument-less update pass uses.</summary>
    public static float DefaultDeltaTime { get; set; } = 1f / 35;

    public static int ActiveCount => _active.Count(t => !t.IsKilled);

    internal static GTweener Add(GTweener tweener)
    {
        _active.Add(tweener);
        return tweener;
    }

    public static void Update() => Update(DefaultDeltaTime);

    /// <summary>Advances every tween; tweens started during the pass begin on the next one.</summary>
    public static void Update(float deltaTime)
    {
        int count = _active.Count;
        for (int i = 0; i < count && i < _active.Count; i++)
            _active[i].Advance(deltaTime);
        _active.RemoveAll(t => t.IsKilled);
    }

    internal static void KillTweens(object target, bool complete)
    {
        foreach (var tweener in _active.ToArray())
        {
            if (ReferenceEquals(tweener.Target, target))
                tweener.Kill(complete);
        }
    }

    internal static bool IsTweening(object target) => _active.Any(t => !t.IsKilled && ReferenceEquals(t.Target, target));

    /// <summary>Kills every tween.</summary>
    public static void Clean()
    {
        foreach (var tweener in _active)
            tweener.Kill();
        _active.Clear();
    }
}
