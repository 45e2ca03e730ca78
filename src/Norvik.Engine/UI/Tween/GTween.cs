using System.Numerics;
using Norvik.Engine.Tweening;

namespace Norvik.Engine.UI;

/// <summary>Starts and stops UI tweens; they run on the engine's tween manager, in unscaled time.</summary>
public static class GTween
{
    public static GTweener To(float start, float end, float duration) => Tweens.Add(new GTweener(new Vector2(start, 0), new Vector2(end, 0), duration));

    public static GTweener To(Vector2 start, Vector2 end, float duration) => Tweens.Add(new GTweener(start, end, duration));

    /// <summary>Kills every tween of the target.</summary>
    public static void Kill(object target, bool complete = false) => Tweens.Kill(target, complete);

    public static bool IsTweening(object target) => Tweens.IsTweening(target);
}

/// <summary>The UI's view of the tween manager: its own update pass, count and clean-up, over the UI's tweens only.</summary>
public static class TweenManager
{
    private static readonly Predicate<Tween> IsUiTween = static t => t is GTweener;

    /// <summary>The delta time the argument-less update pass uses.</summary>
    public static float DefaultDeltaTime { get; set; } = 1f / 35;

    public static int ActiveCount => Tweens.CountWhere(IsUiTween);

    public static void Update() => Update(DefaultDeltaTime);

    /// <summary>Advances every UI tween by deltaTime; tweens started during the pass begin on the next one.</summary>
    public static void Update(float deltaTime) => Tweens.Update(deltaTime, deltaTime, IsUiTween);

    /// <summary>Kills every UI tween.</summary>
    public static void Clean() => Tweens.KillWhere(IsUiTween);
}
