namespace Norvik.Engine.Tweening;

/// <summary>
/// Eases by the numbers scripts pass. The In/Out/InOut families are Penner's equations; the Flash
/// family and the two INTERNAL eases are this layer's own (see <see cref="EaseFunctions"/>).
/// </summary>
public enum Ease
{
    /// <summary>The layer's default ease, <see cref="Tweens.DefaultEase"/>.</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,

    /// <summary>At the end value at once: the ease of a tween of no duration.</summary>
    INTERNAL_Zero,

    /// <summary>The tween's own curve or ease function; linear when it has none.</summary>
    INTERNAL_Custom,
}

/// <summary>How a tween of several loops starts each loop again.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start values to the end values.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>The curve through a path's waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,

    /// <summary>A Catmull-Rom spline through the waypoints.</summary>
    CatmullRom,
}

/// <summary>A custom ease: the eased ratio (0 at the start, 1 at the end) at time of duration seconds.</summary>
public delegate float EaseFunction(float time, float duration, float overshootOrAmplitude, float period);
