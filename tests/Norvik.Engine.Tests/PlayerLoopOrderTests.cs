/*
 * Pins down the order in which the engine calls components, from Awake and OnEnable through Start,
 * FixedUpdate, Update and LateUpdate to OnDestroy, along with focus and pause changes. Probes
 * write entries of the form tag.Call@frame to a journal, with "p" where the test sets no tag, and
 * the test compares the list after stepping Host. Spawner runs an action from inside an update,
 * which lets a test add or destroy things in the middle of a frame. Where the start-up calls would
 * be in the way, a test steps once and clears the journal first.
 */
using System.Collections;

namespace Norvik.Engine.Tests;

public class PlayerLoopOrderTests : EngineTest
{
    [Fact]
    public void A_component_is_created_started_before_its_first_update_and_updated_before_late_update()
    {
        var journal = new List<string>();
        var obj = new SceneObject("probe");
        obj.AddComponent(new Probe { Journal = journal });
        // Awake and OnEnable run inside AddComponent, before a frame has been stepped; Start waits
        // for frame 1.
        Assert.Equal(["p.Awake@0", "p.OnEnable@0"], journal);

        Host.Step(0.005);
        Host.Step(0.005);

        Assert.Equal(
            ["p.Awake@0", "p.OnEnable@0", "p.Start@1", "p.Update@1", "p.LateUpdate@1", "p.Update@2", "p.LateUpdate@2"],
            journal);
    }

    [Fact]
    public void Every_update_of_a_frame_runs_before_any_late_update()
    {
        var journal = new List<string>();
        new SceneObject("a").AddComponent(new Probe { Journal = journal, Tag = "a" });
        new SceneObject("b").AddComponent(new Probe { Journal = journal, Tag = "b" });

        Host.Step(Frame);

        // Leaves out Start and the entries stamped with frame 0, so only the interleaving of the
        // two probes' updates is compared.
        var frame1 = journal.Where(e => e.EndsWith("@1") && !e.Contains("Start")).ToList();
        Assert.Equal(["a.Update@1", "b.Update@1", "a.LateUpdate@1", "b.LateUpdate@1"], frame1);
    }

    /// <summary>
    /// A frame of 0.05 holds two whole intervals of 0.02, with 0.01 left over; a frame of 0.01
    /// reaches none.
    /// </summary>
    [Theory]
    [InlineData(0.02, 0.02, 1)]
    [InlineData(0.05, 0.02, 2)]
    [InlineData(0.01, 0.02, 0)]
    [InlineData(0.1, 0.025, 4)]
    public void Physics_steps_run_once_per_interval_reached(double frame, float interval, int steps)
    {
        Time.FixedDeltaTime = interval;
        var journal = new List<string>();
        new SceneObject().AddComponent(new Probe { Journal = journal });
        float seenDelta = -1;
        new SceneObject().AddComponent<FixedDeltaWatcher>().Seen = d => seenDelta = d;
        Host.Step(0); // starts the components
        journal.Clear();

        Host.Step(frame);

        Assert.Equal(steps, journal.Count(e => e.Contains("FixedUpdate")));
        // Inside FixedUpdate, Time.DeltaTime reads as the fixed interval and not as the frame's
        // length. With no physics step Seen is not called and seenDelta keeps its -1, so there is
        // nothing to compare.
        if (steps > 0)
            Assert.Equal(interval, seenDelta);
    }

    [Fact]
    public void Physics_steps_run_before_update_in_their_frame()
    {
        var journal = new List<string>();
        new SceneObject().AddComponent(new Probe { Journal = journal });
        // A frame of zero length runs Start without reaching a physics step, so the frame under
        // test is number 2.
        Host.Step(0);
        journal.Clear();

        Host.Step(0.02);

        Assert.Equal(["p.FixedUpdate@2", "p.Update@2", "p.LateUpdate@2"], journal);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        var journal = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Runs during the update of frame 1, so Awake and OnEnable carry that frame, but the new
        // probe must get neither Start nor Update until frame 2.
        spawner.Spawn = () => spawner.SceneObject.AddComponent(new Probe { Journal = journal, Tag = "late" });

        Host.Step(Frame);
        Host.Step(Frame);

        Assert.Equal(["late.Awake@1", "late.OnEnable@1", "late.Start@2", "late.Update@2", "late.LateUpdate@2"], journal);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_per_frame_calls()
    {
        var journal = new List<string>();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        // Added while the object is inactive, so even Awake is held back until SetActive(true).
        var probe = (Probe)obj.AddComponent(new Probe { Journal = journal });
        Host.Step(Frame);
        Assert.Empty(journal);

        obj.SetActive(true);
        probe.Enabled = false;
        Host.Step(Frame);
        // All three calls come straight from the two assignments, before the step, and so carry
        // frame 1. Start is missing because the probe was already disabled when frame 2 ran.
        Assert.Equal(["p.Awake@1", "p.OnEnable@1", "p.OnDisable@1"], journal);

        probe.Enabled = true;
        Host.Step(Frame);
        // OnEnable again runs at the assignment, after frame 2, while the overdue Start comes in
        // frame 3 just ahead of the first Update.
        Assert.Equal(["p.OnEnable@2", "p.Start@3", "p.Update@3", "p.LateUpdate@3"], journal.Skip(3));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        var errors = new List<string>();
        EngineLog.MessageReceived += OnLog;
        try
        {
            // Created before the probe, so the exception is thrown before the probe's own update
            // is due.
            new SceneObject().AddComponent(new Thrower());
            new SceneObject().AddComponent(new Probe { Journal = journal });
            Host.Step(Frame);
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }
        Assert.Contains("p.Update@1", journal);
        Assert.Contains(errors, e => e.Contains("update failed"));

        void OnLog(string condition, string stack, LogType type)
        {
            if (type == LogType.Exception)
                errors.Add(condition);
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        var journal = new List<string>();
        var later = new SceneObject("later");
        later.AddComponent(new Probe { Journal = journal, Tag = "later" });
        var now = new SceneObject("now");
        now.AddComponent(new Probe { Journal = journal, Tag = "now" });
        Host.Step(Frame);
        journal.Clear();

        // Created last, so in frame 2 the other two objects have had their Update by the time the
        // killer acts.
        var killer = new SceneObject("killer").AddComponent<Spawner>();
        killer.Spawn = () =>
        {
            SceneObject.Destroy(later);
            SceneObject.DestroyImmediate(now);
        };
        Host.Step(Frame);

        Assert.Contains("now.OnDestroy@2", journal);
        // DestroyImmediate takes effect inside the update phase, so "now" misses the LateUpdate of
        // the same frame.
        Assert.DoesNotContain("now.LateUpdate@2", journal);
        Assert.Contains("later.LateUpdate@2", journal);
        // "later" still gets its LateUpdate, and its OnDestroy closes the frame.
        Assert.Equal("later.OnDestroy@2", journal.Last());
        Assert.True(later.IsDestroyed);
        Assert.Null(SceneObject.Find("later"));
    }

    [Fact]
    public void Destroy_with_a_delay_follows_scaled_time()
    {
        var obj = new SceneObject("doomed");
        SceneObject.Destroy(obj, 0.5);
        Host.Step(0.3);
        Assert.False(obj.IsDestroyed);
        Time.TimeScale = 0;
        // At scale zero this whole second adds nothing to the delay; only the frames before and
        // after it count, and together they pass 0.5.
        Host.Step(1);
        Assert.False(obj.IsDestroyed);
        Time.TimeScale = 1;
        Host.Step(0.25);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Focus_and_pause_changes_reach_active_components()
    {
        var journal = new List<string>();
        new SceneObject().AddComponent(new Probe { Journal = journal });
        var asleep = new SceneObject();
        asleep.SetActive(false);
        asleep.AddComponent(new Probe { Journal = journal, Tag = "asleep" });

        Application.NotifyFocus(false);
        // Repeats the state already reported, so it must not produce a second Focus(False) entry.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);

        // The sleeping probe appears nowhere: its object is inactive, so it gets neither Awake nor
        // the notifications.
        Assert.Equal(["p.Awake@0", "p.OnEnable@0", "p.Focus(False)", "p.Pause(True)"], journal);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Window_focus_and_minimise_changes_are_reported_by_the_loop_as_focus_and_pause()
    {
        var renderer = new HeadlessRenderer();
        // The renderer is handed over in the options, so this test needs a host of its own. It
        // must exist before the scene object is made, because a new host starts with an empty
        // world.
        using var host = new EngineHost(new EngineHostOptions { Renderer = renderer });
        var journal = new List<string>();
        new SceneObject().AddComponent(new Probe { Journal = journal });
        renderer.HasFocus = false;
        host.Step(Frame);
        // Nothing has changed since the last frame, so this step must add no entry: the loop
        // reports changes, not states.
        host.Step(Frame);
        renderer.IsMinimized = true;
        host.Step(Frame);
        renderer.IsMinimized = false;
        renderer.HasFocus = true;
        host.Step(Frame);
        // Focus and pause entries carry no frame stamp, so dropping those with an "@" leaves just
        // them. When both change within one frame, focus is reported before pause.
        Assert.Equal(["p.Focus(False)", "p.Pause(True)", "p.Focus(True)", "p.Pause(False)"], journal.Where(e => !e.Contains('@')));
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class FixedDeltaWatcher : Component
    {
        public Action<float>? Seen { get; set; }

        /// <summary>
        /// Reports the delta as seen from within a physics step, which cannot be read after
        /// Host.Step has returned.
        /// </summary>
        public override void FixedUpdate() => Seen?.Invoke(Time.DeltaTime);
    }
}

/// <summary>Runs a given action in its next update, once.</summary>
public sealed class Spawner : Component
{
    public Action? Spawn { get; set; }

    public override void Update()
    {
        var spawn = Spawn;
        // Cleared before the call, so an action that throws is not repeated, and one that sets
        // Spawn again is kept for the next update.
        Spawn = null;
        spawn?.Invoke();
    }
}
