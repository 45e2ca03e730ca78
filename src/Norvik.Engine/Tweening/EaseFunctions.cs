namespace Norvik.Engine.Tweening;

/// <summary>
/// The eased ratio of each <see cref="Ease"/> at a time ratio t in [0, 1]: 0 at the start, 1 at
/// the end (Back and Elastic go past both on the way).
/// <para>
/// The Flash eases blink between the start and the end value <see cref="FlashCount"/> and a half
/// times: w(t) = (1 − cos((2n + 1)πt)) / 2 with n = <see cref="FlashCount"/>. Flash is w(t);
/// InFlash is t·w(t) (the blinks grow towards the end value); OutFlash is 1 − (1 − t)(1 − w(t))
/// (they settle on it); InOutFlash runs InFlash over the first half and OutFlash over the second.
/// </para>
/// </summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the Back eases: 10% past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Whole blinks of the Flash eases.</summary>
    public const int FlashCount = 4;

    private const float HalfPi = MathF.PI / 2;

    /// <summary>
    /// The eased ratio of an ease at t. A switch on the ease number rather than a table of
    /// delegates: it runs once per running tween every frame, and the common eases stay a jump away.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (ease == Ease.Unset)
            ease = Tweens.DefaultEase is Ease.Unset ? Ease.OutQuad : Tweens.DefaultEase;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => MathF.Pow(t, 4),
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InElastic => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * (2 * MathF.PI / 3)),
            Ease.OutElastic => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * (2 * MathF.PI / 3)) + 1,
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBack => (overshoot + 1) * t * t * t - overshoot * t * t,
            Ease.OutBack => 1 + (overshoot + 1) * MathF.Pow(t - 1, 3) + overshoot * MathF.Pow(t - 1, 2),
            Ease.InOutBack => InOutBack(t, overshoot * 1.525f),
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.Flash => Blink(t),
            Ease.InFlash => t * Blink(t),
            Ease.OutFlash => 1 - (1 - t) * (1 - Blink(t)),
            Ease.InOutFlash => t < 0.5f ? 2 * t * Blink(2 * t) / 2 : 0.5f + (1 - (2 - 2 * t) * (1 - Blink(2 * t - 1))) / 2,
            Ease.INTERNAL_Zero => 1,
            Ease.INTERNAL_Custom => t,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "An ease is 0..37."),
        };
    }

    /// <summary>Whether a script's ease number names an ease.</summary>
    public static bool IsDefined(int ease) => ease >= (int)Ease.Unset && ease <= (int)Ease.INTERNAL_Custom;

    /// <summary>The InOut form of the power eases: t^p scaled into the first half, mirrored into the second.</summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - MathF.Pow(-2 * t + 2, power) / 2;

    private static float InOutElastic(float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        float wave = MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f));
        return t < 0.5f ? -(MathF.Pow(2, 20 * t - 10) * wave) / 2 : MathF.Pow(2, -20 * t + 10) * wave / 2 + 1;
    }

    private static float InOutBack(float t, float s) =>
        t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    private static float Blink(float t) => (1 - MathF.Cos((2 * FlashCount + 1) * MathF.PI * t)) / 2;
}
