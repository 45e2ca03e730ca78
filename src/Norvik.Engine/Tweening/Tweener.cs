using System.Runtime.CompilerServices;

namespace Norvik.Engine.Tweening;

/// <summary>
/// An engine tween from start values to end values over a duration: a delay first, then one or
/// more loops (restart or yoyo; -1 loops forever), each eased by an <see cref="Ease"/>, a curve or
/// an ease function. The start values are taken when the delay is over. A tween whose target
/// transform is destroyed ends quietly; one that reaches its end completes and is killed.
/// Options are set before the first frame the tween runs.
/// </summary>
public abstract class Tweener : Tween
{
    private Action? _onUpdate;
    private float _elapsed;
    private bool _started;

    /// <summary>Options few tweens set, kept out of the tween (null until one is set): every running tween is walked each frame, so the plain ones stay small.</summary>
    private TweenerOptions? _options;

    protected Tweener(object? target, float duration)
    {
        Target = target;
        Duration = duration;
    }

    /// <summary>Seconds of one loop (units per second when <see cref="IsSpeedBased"/>, until the start).</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    /// <summary>Loops to run; -1 runs forever.</summary>
    public int Loops => _options?.Loops ?? 1;

    public LoopType LoopType => _options?.LoopType ?? LoopType.Restart;

    public Ease Ease { get; private set; } = Ease.Unset;

    public AnimationCurve? EaseCurve => _options?.EaseCurve;

    public EaseFunction? EaseFunction => _options?.EaseFunction;

    public float Overshoot { get; private set; } = EaseFunctions.DefaultOvershoot;

    /// <summary>End values are offsets from the start values.</summary>
    public bool IsRelative => _options?.IsRelative ?? false;

    /// <summary>The duration given is a speed in units (or degrees) per second.</summary>
    public bool IsSpeedBased => _options?.IsSpeedBased ?? false;

    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    private TweenerOptions Options => _options ??= new TweenerOptions();

    public Tweener SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }

    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Options.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        Options.LoopType = type;
        return this;
    }

    public Tweener SetEase(Ease ease, float overshoot = EaseFunctions.DefaultOvershoot)
    {
        Ease = ease;
        Overshoot = overshoot;
        _options?.EaseCurve = null;
        _options?.EaseFunction = null;
        return this;
    }

    /// <summary>Eases by the curve's value at the time ratio (0..1).</summary>
    public Tweener SetEase(AnimationCurve curve) => SetCustomEase(curve, null);

    public Tweener SetEase(EaseFunction function) => SetCustomEase(null, function);

    /// <summary>The tween's own curve or ease function, one of them.</summary>
    private Tweener SetCustomEase(AnimationCurve? curve, EaseFunction? function)
    {
        Ease = Ease.INTERNAL_Custom;
        Options.EaseCurve = curve;
        Options.EaseFunction = function;
        return this;
    }

    public Tweener SetRelative(bool relative = true) { Options.IsRelative = relative; return this; }

    public Tweener SetSpeedBased(bool speedBased = true) { Options.IsSpeedBased = speedBased; return this; }

    public Tweener SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }

    public Tweener OnComplete(Action? callback)
    {
        if (callback is not null || _options is not null)
            Options.OnComplete = callback;
        return this;
    }

    public Tweener OnUpdate(Action? callback) { _onUpdate = callback; return this; }

    public override void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete)
        {
            if (!_started && !Begin())
                return;
            int lastLoop = Loops < 0 ? CompletedLoops : Loops - 1;
            if (!ApplyAt(lastLoop, 1))
                return;
            Finish();
            if (IsKilled)
                return;
        }
        IsKilled = true;
    }

    internal override void Advance(float dt)
    {
        if (AdvanceClock(dt, out float ratio))
            ApplyEased(ratio);
    }

    /// <summary>
    /// Moves the tween's clock by dt and runs the frame, all but setting the values on the plain
    /// frame: inside the first loop with no update callback. There it returns true with the eased
    /// ratio and leaves the setting to the caller, so a sealed tween can set its values without
    /// another virtual call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected bool AdvanceClock(float dt, out float ratio)
    {
        ratio = 0;
        if (IsKilled || IsPaused)
            return false;
        if (IsTargetGone)
        {
            IsKilled = true;
            return false;
        }
        _elapsed += dt;
        if (_elapsed < Delay)
            return false;
        if (!_started && !Begin())
            return false;
        float played = _elapsed - Delay;
        // The same arithmetic as in AdvanceLoops for loop 0, without its bookkeeping.
        float first = played / Duration;
        if (first < 1 && CompletedLoops == 0 && Duration > 0 && _onUpdate is null)
        {
            ratio = EaseRatio(first);
            return true;
        }
        AdvanceLoops(played);
        return false;
    }

    /// <summary>A frame at played seconds after the delay: a later loop, the end, or one with an update callback.</summary>
    private void AdvanceLoops(float played)
    {
        if (Duration <= 0 || Loops > 0 && played >= Duration * Loops)
        {
            CompletedLoops = Math.Max(0, Loops - 1);
            if (ApplyAt(CompletedLoops, 1))
                Finish();
            return;
        }
        int loop = (int)(played / Duration);
        if (loop > CompletedLoops)
        {
            CompletedLoops = loop;
            OnLoopStarted(loop);
        }
        ApplyAt(loop, (played - loop * Duration) / Duration);
    }

    /// <summary>Takes the start values (and turns a speed into a duration); false when the tween ended meanwhile.</summary>
    private bool Begin()
    {
        _started = true;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        if (IsSpeedBased)
            Duration = SpeedDistance() / Math.Max(Duration, float.Epsilon);
        return true;
    }

    /// <summary>Sets the values of loop at the time ratio t of that loop; false when a callback ended the tween.</summary>
    private bool ApplyAt(int loop, float t)
    {
        bool backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        return ApplyEased(EaseRatio(backwards ? 1 - t : t));
    }

    /// <summary>Sets the values at an eased ratio; false when a callback ended the tween.</summary>
    private bool ApplyEased(float ratio)
    {
        try
        {
            Apply(ratio);
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        return !IsKilled;
    }

    private void Finish()
    {
        IsComplete = true;
        IsKilled = true;
        if (_options?.OnComplete is { } onComplete)
            Guard(onComplete);
    }

    /// <summary>A curve or an ease function comes only with <see cref="Ease.INTERNAL_Custom"/>: the built-in eases check neither.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float EaseRatio(float t)
    {
        if (Ease != Ease.INTERNAL_Custom)
            return EaseFunctions.Evaluate(Ease, t, Overshoot);
        if (EaseCurve is { } curve)
            return curve.Evaluate(t);
        if (EaseFunction is { } function)
            return function(t * Duration, Duration, Overshoot, 0);
        return t;
    }

    /// <summary>True once the target is a transform of a destroyed object: the tween ends without a callback.</summary>
    private bool IsTargetGone => Target is Transform { IsDestroyed: true };

    /// <summary>Takes the start values from the target, when the delay is over.</summary>
    protected abstract void Startup();

    /// <summary>The distance of one loop, for speed-based durations.</summary>
    protected abstract float SpeedDistance();

    /// <summary>Sets the target to the eased ratio between start (0) and end (1).</summary>
    protected abstract void Apply(float ratio);

    /// <summary>A new loop begins (after the first).</summary>
    protected virtual void OnLoopStarted(int loop)
    {
    }

    private sealed class TweenerOptions
    {
        public int Loops = 1;
        public LoopType LoopType;
        public AnimationCurve? EaseCurve;
        public EaseFunction? EaseFunction;
        public bool IsRelative;
        public bool IsSpeedBased;
        public Action? OnComplete;
    }
}
