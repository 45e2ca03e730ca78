/*
 * Holds the state of one UI tween and writes its current value into the target object. A tween
 * comes from GTween.To, is configured through setters that return it, and is then driven by
 * Advance, which turns elapsed time into an eased value and passes it to Apply. Kill ends it early
 * and can go through the same Apply to land on the end value. IsKilled marks the end on both
 * paths.
 */
using System.Numerics;
using Norvik.Engine.Tweening;

namespace Norvik.Engine.UI;

/// <summary>Object properties a tween can drive.</summary>
public enum TweenPropType { None, X, Y, XY, Alpha, Scale, Rotation, Width, Height, Progress }

/// <summary>One running UI tween of up to two values from a start to an end over a duration, in unscaled time.</summary>
public sealed class GTweener : Tween
{
    private Action<GTweener>? _onUpdate, _onComplete;

    internal GTweener(Vector2 start, Vector2 end, float duration)
    {
        StartValue = start;
        EndValue = end;
        Value = start;
        Duration = duration;
        IgnoreTimeScale = true;
    }

    public Vector2 StartValue { get; }
    public Vector2 EndValue { get; }
    public Vector2 Value { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    /// <summary>
    /// Counts from the first Advance that gets past the checks, so it includes the delay.
    /// </summary>
    public float Elapsed { get; private set; }
    public EaseType Ease { get; private set; } = EaseType.QuadOut;
    public TweenPropType PropType { get; private set; }
    public bool IsCompleted { get; private set; }

    public GTweener SetTarget(object target, TweenPropType prop = TweenPropType.None)
    {
        Target = target;
        PropType = prop;
        return this;
    }

    public GTweener SetDelay(float seconds) { Delay = seconds; return this; }
    public GTweener SetEase(EaseType ease) { Ease = ease; return this; }
    public GTweener OnUpdate(Action<GTweener> callback) { _onUpdate = callback; return this; }
    public GTweener OnComplete(Action<GTweener> callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween; with complete, it first jumps to the end value.</summary>
    public override void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsCompleted)
        {
            Apply(EndValue);
            // Set before the callback, so a Kill(true) made inside it cannot complete the tween a
            // second time.
            IsCompleted = true;
            _onComplete?.Invoke(this);
        }
        IsKilled = true;
    }

    internal override void Advance(float dt)
    {
        if (IsKilled || IsPaused)
            return;
        // A disposed target ends the tween without writing to it and without running either
        // callback.
        if (Target is GObject { IsDisposed: true })
        {
            IsKilled = true;
            return;
        }
        Elapsed += dt;
        // With a delay of 0.5 and a duration of 2, an elapsed time of 1.5 gives t = 0.5. A
        // duration of zero or less skips the division and finishes on the first pass after the
        // delay.
        float t = Duration <= 0 ? 1 : Math.Clamp((Elapsed - Delay) / Duration, 0, 1);
        if (Elapsed < Delay)
            return;
        Apply(Vector2.Lerp(StartValue, EndValue, UiEase.Evaluate(Ease, t)));
        if (t >= 1)
        {
            Value = EndValue;
            // Both flags are set before the callback, so a Kill called from it returns at once.
            IsCompleted = true;
            IsKilled = true;
            _onComplete?.Invoke(this);
        }
    }

    private void Apply(Vector2 value)
    {
        Value = value;
        if (Target is GObject obj)
        {
            switch (PropType)
            {
                case TweenPropType.X: obj.X = value.X; break;
                // Single-number tweens carry their value in X, with Y left at 0, so this reads
                // value.X as well.
                case TweenPropType.Y: obj.Y = value.X; break;
                case TweenPropType.XY: obj.SetXY(value.X, value.Y); break;
                case TweenPropType.Alpha: obj.Alpha = value.X; break;
                case TweenPropType.Scale: obj.SetScale(value.X, value.Y); break;
                case TweenPropType.Rotation: obj.Rotation = value.X; break;
                case TweenPropType.Width: obj.Width = value.X; break;
                case TweenPropType.Height: obj.Height = value.X; break;
                case TweenPropType.Progress when obj is GProgressBar bar: bar.Value = value.X; break;
            }
        }
        _onUpdate?.Invoke(this);
    }
}
