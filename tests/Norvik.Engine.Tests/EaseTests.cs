/*
 * Pins the numeric results of the easing functions and of the keyed animation curves that can
 * stand in for them. The eases are checked from a table at the start, middle and end of their run,
 * and their enum numbers are held to the range 0 to 37. The curve tests cover interpolation
 * between keys, key order, and times outside the keys.
 */
using Norvik.Engine.Tweening;

namespace Norvik.Engine.Tests;

public class EaseTests
{
    /// <summary>Each ease at t = 0, 0.5 and 1, worked out from its formula.</summary>
    public static TheoryData<Ease, float, float, float> Values => new()
    {
        { Ease.Unset, 0, 0.75f, 1 }, // the default ease, OutQuad
        { Ease.Linear, 0, 0.5f, 1 },
        { Ease.InSine, 0, 1 - MathF.Cos(MathF.PI / 4), 1 },
        { Ease.OutSine, 0, MathF.Sin(MathF.PI / 4), 1 },
        { Ease.InOutSine, 0, 0.5f, 1 },
        { Ease.InQuad, 0, 0.25f, 1 },
        { Ease.OutQuad, 0, 0.75f, 1 },
        { Ease.InOutQuad, 0, 0.5f, 1 },
        { Ease.InCubic, 0, 0.125f, 1 },
        { Ease.OutCubic, 0, 0.875f, 1 },
        { Ease.InOutCubic, 0, 0.5f, 1 },
        { Ease.InQuart, 0, 0.0625f, 1 },
        { Ease.OutQuart, 0, 0.9375f, 1 },
        { Ease.InOutQuart, 0, 0.5f, 1 },
        { Ease.InQuint, 0, 0.03125f, 1 },
        { Ease.OutQuint, 0, 0.96875f, 1 },
        { Ease.InOutQuint, 0, 0.5f, 1 },
        { Ease.InExpo, 0, 1 / 32f, 1 },
        { Ease.OutExpo, 0, 1 - 1 / 32f, 1 },
        { Ease.InOutExpo, 0, 0.5f, 1 },
        { Ease.InCirc, 0, 1 - MathF.Sqrt(0.75f), 1 },
        { Ease.OutCirc, 0, MathF.Sqrt(0.75f), 1 },
        { Ease.InOutCirc, 0, 0.5f, 1 },
        { Ease.InElastic, 0, -0.5f / 32, 1 },      // -2^-5 · sin(-5.75 · 2π/3)
        { Ease.OutElastic, 0, 1 + 0.5f / 32, 1 },  // 2^-5 · sin(4.25 · 2π/3) + 1
        { Ease.InOutElastic, 0, 0.5f, 1 },
        { Ease.InBack, 0, 2.70158f / 8 - 1.70158f / 4, 1 },
        { Ease.OutBack, 0, 1 - 2.70158f / 8 + 1.70158f / 4, 1 },
        { Ease.InOutBack, 0, 0.5f, 1 },
        { Ease.InBounce, 0, 1 - 0.765625f, 1 },
        { Ease.OutBounce, 0, 0.765625f, 1 },        // 7.5625 · (0.5 − 1.5/2.75)² + 0.75
        { Ease.InOutBounce, 0, 0.5f, 1 },
        { Ease.Flash, 0, 0.5f, 1 },                 // (1 − cos(4.5π)) / 2
        { Ease.InFlash, 0, 0.25f, 1 },
        { Ease.OutFlash, 0, 0.75f, 1 },
        { Ease.InOutFlash, 0, 0.5f, 1 },
        { Ease.INTERNAL_Zero, 1, 1, 1 },
        { Ease.INTERNAL_Custom, 0, 0.5f, 1 },
    };

    /// <summary>
    /// Both ends alone would hardly tell the eases apart, so the midpoint carries the check. It may
    /// leave the 0 to 1 range: InBack gives 0.3377 - 0.4254 = -0.0877 there. INTERNAL_Zero is 1
    /// even at the start. Values are compared to four decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Each_ease_follows_its_formula(Ease ease, float atStart, float atHalf, float atEnd)
    {
        Assert.Equal(atStart, EaseFunctions.Evaluate(ease, 0), 4);
        Assert.Equal(atHalf, EaseFunctions.Evaluate(ease, 0.5f), 4);
        Assert.Equal(atEnd, EaseFunctions.Evaluate(ease, 1), 4);
    }

    [Fact]
    public void Every_number_from_0_to_37_is_an_ease_and_no_other()
    {
        // 38 members with the last at 37 fit the range 0 to 37; a new ease has to change these
        // numbers and gain a row in Values.
        Assert.Equal(38, Enum.GetValues<Ease>().Length);
        Assert.Equal(37, (int)Ease.INTERNAL_Custom);
        Assert.True(EaseFunctions.IsDefined(0) && EaseFunctions.IsDefined(37));
        Assert.False(EaseFunctions.IsDefined(-1) || EaseFunctions.IsDefined(38));
        Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Ease)38, 0.5f));
    }

    /// <summary>
    /// Times before the first key or after the last take that key's value, so -1 gives 0 and 2
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.15625f)] // smoothstep 3s² − 2s³ with flat keys
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void A_curve_of_flat_keys_is_a_smooth_step_held_at_its_ends(float time, float value) =>
        Assert.Equal(value, AnimationCurve.EaseInOut().Evaluate(time), 5);

    [Fact]
    public void Curve_segments_use_the_out_and_in_tangents_of_their_keys_in_time_order()
    {
        // The keys are passed out of time order on purpose. The middle key has in tangent 1 and
        // out tangent -1, so using the wrong one for the segment 0 to 1 would give 0.75 at its
        // middle instead of 0.5.
        var curve = new AnimationCurve(new Keyframe(2, 0, 1, 1), new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, -1));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0.25f, AnimationCurve.Linear().Evaluate(0.25f), 5);
        // 0→1 with slopes 1 and 1: h00·0 + h10·1 + h01·1 + h11·1 at s = 0.5
        Assert.Equal(0.125f + 0.5f - 0.125f, curve.Evaluate(0.5f), 5);
        // Time 1 already has a key of value 1; after the add, the new value 3 is the one read
        // there.
        curve.AddKey(1, 3);
        Assert.Equal(3, curve.Evaluate(1));
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0, new AnimationCurve().Evaluate(1));
    }
}
