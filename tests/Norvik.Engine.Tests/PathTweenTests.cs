/*
 * Checks tweens that move a transform along a path: timing, waypoint reports, closing and looping,
 * curved paths, facing and custom easing. Each tween test starts a path on a new transform,
 * advances the engine in steps of 0.1 s through Play, and compares the position reached within a
 * small tolerance. The Catmull-Rom test needs no clock, as it asks TweenPath for points directly.
 */
using System.Numerics;
using Norvik.Engine.Tweening;

namespace Norvik.Engine.Tests;

/// <summary>Path tweens: a square of sides 1 from the origin takes 4 s at linear ease, 1 s per waypoint.</summary>
public class PathTweenTests : EngineTest
{
    /// <summary>
    /// The start is not listed: a path begins where its transform stands, here the origin, and the
    /// last waypoint leads back to it, which makes four sides.
    /// </summary>
    private static readonly Vector3[] Square = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 0)];

    /// <summary>
    /// Rounding matters because 0.6 / 0.1 comes out just under 6 in floating point, and a plain
    /// cast would lose a step.
    /// </summary>
    private void Play(double seconds) => Host.Step(0.1, (int)Math.Round(seconds / 0.1));

    private static Transform NewTransform() => new SceneObject("walker").Transform;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");

    [Fact]
    public void A_linear_path_passes_each_waypoint_and_reports_it()
    {
        var t = NewTransform();
        var reached = new List<int>();
        bool completed = false;
        t.DoPath(Square, 4).OnWaypointChange(reached.Add).SetEase(Ease.Linear).OnComplete(() => completed = true);

        for (int i = 0; i < 3; i++)
        {
            Play(1);
            Near(Square[i], t.Position);
        }
        Play(0.5);
        Near(new Vector3(0, 0.5f, 0), t.Position);
        // Brings the total to 4.1 s, one step beyond the duration, so small errors in the summed
        // steps cannot delay completion.
        Play(0.6);
        Assert.True(completed);
        Assert.Equal([0, 1, 2, 3], reached);
    }

    [Fact]
    public void A_closed_path_returns_to_its_start_and_loops_report_waypoints_again()
    {
        var t = NewTransform();
        t.Position = new Vector3(5, 0, 0);
        var reached = new List<int>();
        // Closing adds a fourth side from (5, 1, 0) back to the start, so one loop is 4 units in 4
        // s. At 3.5 s the walker is halfway down that side. Reaching the start again reports no
        // waypoint, hence three indices per loop.
        t.DoPath([new Vector3(6, 0, 0), new Vector3(6, 1, 0), new Vector3(5, 1, 0)], 4).SetClosed().OnWaypointChange(reached.Add)
            .SetEase(Ease.Linear).SetLoops(2);
        Play(2);
        Near(new Vector3(6, 1, 0), t.Position);
        Play(1.5);
        Near(new Vector3(5, 0.5f, 0), t.Position);
        Play(4.6);
        Near(new Vector3(5, 0, 0), t.Position);
        Assert.Equal([0, 1, 2, 0, 1, 2], reached);
    }

    [Fact]
    public void A_Catmull_Rom_path_goes_through_its_waypoints_on_a_curve()
    {
        var path = new TweenPath(Vector3.Zero, Square, PathType.CatmullRom, closed: false);
        var linear = new TweenPath(Vector3.Zero, Square, PathType.Linear, closed: false);
        Assert.Equal(4, linear.Length, 4);
        Assert.True(path.Length > 4);
        // PointAt takes a share of the whole length, so each waypoint's distance is divided by it.
        for (int i = 0; i < Square.Length; i++)
            Near(Square[i], path.PointAt(path.WaypointDistances[i] / path.Length));
        // Halfway between waypoints (1, 0, 0) and (1, 1, 0) a straight side would have X exactly
        // 1; the curve has to swing beyond it.
        var between = path.PointAt((path.WaypointDistances[0] + path.WaypointDistances[1]) / 2 / path.Length);
        Assert.True(between.X > 1, $"{between} should bulge out of the square");
    }

    [Fact]
    public void A_path_looks_at_its_point_or_transform_all_the_way()
    {
        var atPoint = NewTransform();
        var atTransform = NewTransform();
        var beacon = new SceneObject("beacon").Transform;
        beacon.Position = new Vector3(0, 0, 10);
        var point = new Vector3(3, 0, 0);
        atPoint.DoPath([new Vector3(0, 0, 2), new Vector3(0, 2, 2)], 2).SetLookAt(point);
        atTransform.DoPath([new Vector3(2, 0, 0)], 2).SetLookAt(beacon);

        Play(1);
        // Forward is the local +Z axis. The expected direction is worked out from the position
        // actually reached, so the check does not depend on the default ease.
        Near(Vector3.Normalize(point - atPoint.Position), Vector3.Transform(Vector3.UnitZ, atPoint.Rotation));
        Near(Vector3.Normalize(beacon.Position - atTransform.Position), Vector3.Transform(Vector3.UnitZ, atTransform.Rotation));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, atTransform.Rotation), 0.1f);
    }

    [Fact]
    public void Paths_of_no_point_or_one_point_run_their_time()
    {
        var still = NewTransform();
        var single = NewTransform();
        int done = 0;
        // With no waypoints the transform stays put, but the tween still lasts its second and
        // completes, so both callbacks count.
        still.DoPath([], 1).OnComplete(() => done++);
        single.DoPath([new Vector3(2, 0, 0)], 1).SetEase(Ease.Linear).OnComplete(() => done++);
        Play(0.5);
        Near(Vector3.Zero, still.Position);
        Near(new Vector3(1, 0, 0), single.Position);
        Play(0.5);
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_path_eased_by_a_curve_or_a_function_follows_it()
    {
        var byCurve = NewTransform();
        var byFunction = NewTransform();
        byCurve.DoPath([new Vector3(4, 0, 0)], 1).SetEase(new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)));
        // The function receives elapsed time and duration, not a ratio, and returns the share of
        // the path covered: 0.25 of 4 units at 0.5 s, and 0.49 of them at 0.7 s.
        byFunction.DoPath([new Vector3(4, 0, 0)], 1).SetEase((time, duration, _, _) => time / duration * (time / duration));
        Play(0.5);
        Assert.Equal(2, byCurve.Position.X, 3);       // the smooth step is halfway at half time
        Assert.Equal(1, byFunction.Position.X, 3);    // t² at 0.5
        Play(0.2);
        Assert.Equal(4 * 0.49f, byFunction.Position.X, 3);
    }
}
