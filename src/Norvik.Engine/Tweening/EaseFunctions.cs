using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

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
    /// The ease of each number from <see cref="Ease.Linear"/> on, in the order of <see cref="Ease"/>, as static function pointers: the
    /// ease runs once per running tween every frame, and a pointer call costs less than a delegate
    /// or a switch over all of them.
    /// </summary>
    private static readonly unsafe delegate*<float, float, float>[] Functions =
    [
        &Linear,
        &InSine,
        &OutSine,
        &InOutSine,
        &InQuad,
        &OutQuad,
        &InOutQuad,
        &InCubic,
        &OutCubic,
        &InOutCubic,
        &InQuart,
        &OutQuart,
        &InOutQuart,
        &InQuint,
        &OutQuint,
        &InOutQuint,
        &InExpo,
        &OutExpo,
        &InOutExpo,
        &InCirc,
        &OutCirc,
        &InOutCirc,
        &InElastic,
        &OutElastic,
        &InOutElastic,
        &InBack,
        &OutBack,
        &InOutBack,
        &InBounce,
        &OutBounce,
        &InOutBounce,
        &Flash,
        &InFlash,
        &OutFlash,
        &InOutFlash,
        &INTERNAL_Zero,
        &INTERNAL_Custom,
    ];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        if (ease == Ease.Unset)
            ease = Tweens.DefaultEase is Ease.Unset ? Ease.OutQuad : Tweens.DefaultEase;
        int index = (int)ease - 1;
        var functions = Functions;
        if ((uint)index >= (uint)functions.Length)
            ThrowUndefined(ease);
        return functions[index](t, overshoot);
    }

    [DoesNotReturn]
    private static void ThrowUndefined(Ease ease) =>
        throw new ArgumentOutOfRangeException(nameof(ease), ease, "An ease is 0..37.");

    /// <summary>Whether a script's ease number names an ease.</summary>
    public static bool IsDefined(int ease) => ease >= (int)Ease.Unset && ease <= (int)Ease.INTERNAL_Custom;

    private static float Linear(float t, float overshoot) => t;

    private static float InSine(float t, float overshoot) => 1 - MathF.Cos(t * HalfPi);

    private static float OutSine(float t, float overshoot) => MathF.Sin(t * HalfPi);

    private static float InOutSine(float t, float overshoot) => -(MathF.Cos(MathF.PI * t) - 1) / 2;

    private static float InQuad(float t, float overshoot) => t * t;

    private static float OutQuad(float t, float overshoot) => 1 - (1 - t) * (1 - t);

    private static float InOutQuad(float t, float overshoot) => InOut(t, 2);

    private static float InCubic(float t, float overshoot) => t * t * t;

    private static float OutCubic(float t, float overshoot) => 1 - MathF.Pow(1 - t, 3);

    private static float InOutCubic(float t, float overshoot) => InOut(t, 3);

    private static float InQuart(float t, float overshoot) => MathF.Pow(t, 4);

    private static float OutQuart(float t, float overshoot) => 1 - MathF.Pow(1 - t, 4);

    private static float InOutQuart(float t, float overshoot) => InOut(t, 4);

    private static float InQuint(float t, float overshoot) => MathF.Pow(t, 5);

    private static float OutQuint(float t, float overshoot) => 1 - MathF.Pow(1 - t, 5);

    private static float InOutQuint(float t, float overshoot) => InOut(t, 5);

    private static float InExpo(float t, float overshoot) => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);

    private static float OutExpo(float t, float overshoot) => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);

    private static float InOutExpo(float t, float overshoot) => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;

    private static float InCirc(float t, float overshoot) => 1 - MathF.Sqrt(1 - t * t);

    private static float OutCirc(float t, float overshoot) => MathF.Sqrt(1 - (t - 1) * (t - 1));

    private static float InOutCirc(float t, float overshoot) => t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;

    private static float InElastic(float t, float overshoot) => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * (2 * MathF.PI / 3));

    private static float OutElastic(float t, float overshoot) => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * (2 * MathF.PI / 3)) + 1;

    private static float InOutElastic(float t, float overshoot) => ElasticInOut(t);

    private static float InBack(float t, float overshoot) => (overshoot + 1) * t * t * t - overshoot * t * t;

    private static float OutBack(float t, float overshoot) => 1 + (overshoot + 1) * MathF.Pow(t - 1, 3) + overshoot * MathF.Pow(t - 1, 2);

    private static float InOutBack(float t, float overshoot) => BackInOut(t, overshoot * 1.525f);

    private static float InBounce(float t, float overshoot) => 1 - Bounce(1 - t);

    private static float OutBounce(float t, float overshoot) => Bounce(t);

    private static float InOutBounce(float t, float overshoot) => t < 0.5f ? (1 - Bounce(1 - 2 * t)) / 2 : (1 + Bounce(2 * t - 1)) / 2;

    private static float Flash(float t, float overshoot) => Blink(t);

    private static float InFlash(float t, float overshoot) => t * Blink(t);

    private static float OutFlash(float t, float overshoot) => 1 - (1 - t) * (1 - Blink(t));

    private static float InOutFlash(float t, float overshoot) => t < 0.5f ? 2 * t * Blink(2 * t) / 2 : 0.5f + (1 - (2 - 2 * t) * (1 - Blink(2 * t - 1))) / 2;

    private static float INTERNAL_Zero(float t, float overshoot) => 1;

    private static float INTERNAL_Custom(float t, float overshoot) => t;

    /// <summary>The InOut form of the power eases: t^p scaled into the first half, mirrored into the second.</summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - MathF.Pow(-2 * t + 2, power) / 2;

    private static float ElasticInOut(float t)
    {
        if (t <= 0)
            return 0;
        if (t >= 1)
            return 1;
        float wave = MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f));
        return t < 0.5f ? -(MathF.Pow(2, 20 * t - 10) * wave) / 2 : MathF.Pow(2, -20 * t + 10) * wave / 2 + 1;
    }

    private static float BackInOut(float t, float s) =>
        t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;

    private static float Bounce(float t)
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
