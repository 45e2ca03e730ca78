/*
 * Checks the host that drives the engine: how stepping moves the clocks, when Run stops, how a
 * second host resets the world, and what Instantiate copies. The tests act on the Host made by
 * EngineTest and read most results through statics such as Time, Application and SceneManager.
 * Frame counts and times add up within a test, so each expected value depends on the steps before
 * it.
 */
using System.Numerics;

namespace Norvik.Engine.Tests;

public class HostTests : EngineTest
{
    [Fact]
    public void Time_follows_the_manual_clock_and_the_scale()
    {
        Host.Step(0.1);
        Time.TimeScale = 0.5f;
        Host.Step(0.2);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.3, Time.UnscaledTimeAsDouble, 9);
        // Scaled time is 0.1 + 0.2 * 0.5 = 0.2, while unscaled time is the plain sum, 0.3.
        Assert.Equal(0.2, Time.TimeSinceStartAsDouble, 9);
        Assert.Equal(0.1f, Time.DeltaTime, 6);
        Assert.Equal(0.2f, Time.UnscaledDeltaTime, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
    }

    [Fact]
    public void A_long_frame_advances_scaled_time_by_at_most_the_maximum()
    {
        Host.Step(5);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 6);
        // The cap applies to scaled time alone; the unscaled delta keeps the full five seconds.
        Assert.Equal(5f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void The_driver_stops_after_its_frames_or_when_the_application_quits()
    {
        Host.Run(maxFrames: 3);
        Assert.Equal(3, Host.FramesRun);

        var quitter = new SceneObject().AddComponent<Spawner>();
        quitter.Spawn = () => Application.Quit(4);
        Host.Run(maxFrames: 10);
        // FramesRun carries on across calls: three frames from the first Run, then the one whose
        // update quits. The 4 in the next assertion is the exit code passed to Quit, not a frame
        // count.
        Assert.Equal(4, Host.FramesRun);
        Assert.Equal(4, Application.ExitCode);
    }

    [Fact]
    public void A_new_host_starts_a_fresh_world()
    {
        new SceneObject("old");
        Host.Step(1);
        using var fresh = new EngineHost();
        Assert.Equal(0, Time.FrameCount);
        Assert.Null(SceneObject.Find("old"));
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_with_fresh_components()
    {
        var journal = new List<string>();
        var template = new SceneObject("template");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.AddComponent(new Probe { Journal = journal, Tag = "t" });
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform, false);
        child.SetActive(false);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Drops the template's own Awake and OnEnable, so that what follows comes from the copy.
        journal.Clear();

        var copy = SceneObject.Instantiate(template, parent.Transform);

        // The copy keeps its local position under the new parent: (10, 0, 0) + (1, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        var probe = copy.GetComponent<Probe>()!;
        Assert.NotSame(template.GetComponent<Probe>(), probe);
        Assert.NotEqual(template.GetComponent<Probe>()!.InstanceId, probe.InstanceId);
        // The copied probe writes to the same list under the same tag, so Instantiate carried over
        // Journal and Tag, and it ran Awake and OnEnable before returning.
        Assert.Equal(["t.Awake@0", "t.OnEnable@0"], journal);
        var childCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.False(childCopy.ActiveSelf);
        Host.Step(0.01);
        Assert.Contains("t.Start@1", journal);
    }
}
