/*
 * Checks tweens through what a game would see of them: the transform's values, the callbacks and
 * the manager's count. A test starts a tween, moves the clock on with Play and compares the value
 * reached, so nothing changes between two calls of Play except what the test does itself. Exact
 * comparisons rely on a linear or custom ease; under another ease the value halfway would differ.
 * Most moves go from 0 to 10 in one second, which makes x ten times the seconds played.
 */
using System.Numerics;
using Norvik.Engine.Tweening;

namespace Norvik.Engine.Tests;

/// <summary>Tweens on the player loop's manager, stepped by a manual clock in frames of 0.1 s.</summary>
public class TweenTests : EngineTest
{
    private const double Step = 0.1;

    /// <summary>
    /// Rounding matters because the quotient can fall just short of a whole number: 0.3 / 0.1 gives
    /// 2.9999999999999996, which a bare cast would cut to two frames instead of three.
    /// </summary>
    private void Play(double seconds) => Host.Step(Step, (int)Math.Round(seconds / Step));

    private static Transform NewTransform(string name = "mover") => new SceneObject(name).Transform;

    [Fact]
    public void A_local_rotation_to_90_degrees_takes_its_duration_and_ends_there()
    {
        var t = NewTransform();
        t.DoLocalRotate(new Vector3(0, 90, 0), 0.5f);
        Play(0.2);
        // No ease is set here, so the angle partway is only bounded, not computed; the exact check
        // waits until 0.2 + 0.3 s have used up the duration.
        Assert.InRange(t.LocalEulerAngles.Y, 1f, 89f);
        Play(0.3);
        Assert.Equal(90, t.LocalEulerAngles.Y, 2);
        Assert.False(Tweens.IsTweening(t));
    }

    /// <summary>
    /// Columns are loop type, loop count, seconds played after the delay, and expected x. Restart
    /// at 1.5 s is halfway through the second pass, so 5; Yoyo at 1.2 s is 0.2 s into the way back,
    /// so 8. A finished Yoyo rests at 0 after an even count and at 10 after an odd one. A count of
    /// -1 is still looping at 10.5 s.
    /// </summary>
    public static TheoryData<LoopType, int, double, float> LoopCases => new()
    {
        { LoopType.Restart, 2, 0.5, 5 },
        { LoopType.Restart, 2, 1.5, 5 },
        { LoopType.Restart, 2, 3, 10 },
        { LoopType.Yoyo, 2, 1.2, 8 },
        { LoopType.Yoyo, 2, 3, 0 },
        { LoopType.Yoyo, 3, 3, 10 },
        { LoopType.Restart, -1, 10.5, 5 },
    };

    /// <summary>x from 0 to 10 in 1 s, linear, after a delay of 0.5 s.</summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, double afterDelay, float x)
    {
        var t = NewTransform();
        t.DoMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(loops, type);
        Play(0.5);
        // The five frames of delay must leave x at its start, and the time played next then counts
        // from the first pass.
        Assert.Equal(0, t.Position.X, 3);
        Play(afterDelay);
        Assert.Equal(x, t.Position.X, 3);
    }

    /// <summary>
    /// The squared function gives 0.5 * 0.5 = 0.25 of the way, hence 2.5, and InQuad gives the
    /// same. The last two cases set two eases in a row: had the first one survived, the constant 1
    /// would show 10 and the curve would show 5.
    /// </summary>
    public static TheoryData<string, Func<Tweener, Tweener>, float> CustomEaseCases => new()
    {
        { "a curve", t => t.SetEase(AnimationCurve.Linear()), 5 },
        { "an ease function", t => t.SetEase((time, duration, _, _) => time / duration * (time / duration)), 2.5f },
        { "an ease after a function", t => t.SetEase((_, _, _, _) => 1).SetEase(Ease.InQuad), 2.5f },
        { "a function after a curve", t => t.SetEase(AnimationCurve.Linear()).SetEase((_, _, _, _) => 0.1f), 1 },
    };

    /// <summary>x from 0 to 10 in 1 s, seen at 0.5 s.</summary>
    [Theory]
    [MemberData(nameof(CustomEaseCases))]
    public void A_curve_or_an_ease_function_eases_until_another_ease_replaces_it(string _, Func<Tweener, Tweener> ease, float x)
    {
        var t = NewTransform();
        ease(t.DoMove(new Vector3(10, 0, 0), 1));
        Play(0.5);
        Assert.Equal(x, t.Position.X, 3);
    }

    [Fact]
    public void Relative_values_add_to_the_start_and_speed_based_durations_follow_the_distance()
    {
        var relative = NewTransform();
        relative.Position = new Vector3(2, 0, 0);
        // The end is 2 + 3 = 5 because SetRelative adds the value to the start; without it the
        // move would end at 3.
        relative.DoMove(new Vector3(3, 0, 0), 1).SetEase(Ease.Linear).SetRelative();
        var bySpeed = NewTransform();
        // SetSpeedBased turns the 5 from seconds into units per second, so 10 units take 2 s and x
        // is 5 after the first.
        bySpeed.DoMove(new Vector3(10, 0, 0), 5).SetEase(Ease.Linear).SetSpeedBased();
        var scaled = NewTransform();
        scaled.DoScale(new Vector3(3), 1).SetEase(Ease.Linear);

        Play(1);
        Assert.Equal(5, relative.Position.X, 3);
        Assert.Equal(5, bySpeed.Position.X, 3);
        Assert.Equal(3, scaled.LocalScale.Y, 3);
        Play(1);
        Assert.Equal(10, bySpeed.Position.X, 3);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 3f, 0)]
    public void Kill_with_complete_jumps_to_the_end_and_completes_without_it_stops_where_it_is(bool complete, float x, int completions)
    {
        var t = NewTransform();
        int completed = 0;
        t.DoLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => completed++);
        Play(0.3);
        // Kill returns how many tweens it ended. With complete it sets x to 10 and runs OnComplete
        // once; without, x stays at the 3 reached after 0.3 s. The further 0.3 s played afterwards
        // would reveal a tween that still runs.
        Assert.Equal(1, Tweens.Kill(t, complete));
        Play(0.3);
        Assert.Equal(x, t.LocalPosition.X, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Paused_tweens_wait_and_go_on_from_where_they_were()
    {
        var t = NewTransform();
        t.DoMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        Play(0.2);
        Tweens.Pause(t);
        Play(1);
        // The second spent paused must not count: x is still 2 here, and 0.3 s after going on it
        // is 5, not 10.
        Assert.Equal(2, t.Position.X, 3);
        Tweens.Play(t);
        Play(0.3);
        Assert.Equal(5, t.Position.X, 3);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var t = NewTransform();
        bool completed = false;
        t.DoMove(new Vector3(10, 0, 0), 1).OnComplete(() => completed = true);
        Play(0.2);
        // Destroying the object at 0.2 s leaves the tween without a target. It has to leave the
        // manager without running OnComplete, even though its full duration is played afterwards.
        SceneObject.DestroyImmediate(t.SceneObject);
        Play(1);
        Assert.False(completed);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_ends_its_tween_while_the_others_go_on()
    {
        var logged = new List<string>();
        LogCallback listen = (text, _, type) => { if (type == LogType.Exception) logged.Add(text); };
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion fails.
        EngineLog.MessageReceived += listen;
        try
        {
            var failing = NewTransform();
            var other = NewTransform();
            failing.DoMove(new Vector3(10, 0, 0), 1).OnUpdate(() => throw new InvalidOperationException("bad script"));
            other.DoMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
            Play(0.5);
            // Five frames are played but a single entry is expected: the first throw ends the
            // tween, so its OnUpdate is not called again.
            Assert.Single(logged, l => l.Contains("bad script"));
            Assert.False(Tweens.IsTweening(failing));
            Assert.Equal(5, other.Position.X, 3);
        }
        finally
        {
            EngineLog.MessageReceived -= listen;
        }
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_time_scale_and_unscaled_ones_run_on()
    {
        var scaled = NewTransform();
        var unscaled = NewTransform();
        scaled.DoMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        unscaled.DoMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        // With a time scale of 0 the scaled tween gets no time at all and stays at 0, while the
        // other one covers 0.5 s of its second.
        Time.TimeScale = 0;
        Play(0.5);
        Assert.Equal((0f, 5f), (scaled.Position.X, MathF.Round(unscaled.Position.X, 3)));
    }

    [Fact]
    public void Float_tweens_hand_each_value_to_their_setter()
    {
        var values = new List<float>();
        Tweens.To(null, 1, 0, values.Add, 0.3f).SetEase(Ease.Linear);
        Play(0.3);
        // Three frames make three calls, so there is no extra call at the start or on completion,
        // and the last call already carries the end value.
        Assert.Equal(3, values.Count);
        Assert.Equal(0, values[^1], 4);
    }
}
