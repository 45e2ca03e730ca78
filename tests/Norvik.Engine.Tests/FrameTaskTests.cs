/*
 * Checks the tasks that a component runs from an IEnumerator: when they resume for each kind of
 * yielded wait, and how stopping, destroying or throwing ends them. The iterator helpers write to
 * the shared _journal, often with the frame number after an "@", and the tests compare that list
 * with the expected order after stepping Host by hand. TaskHost writes its own update entries only
 * once its Journal is set, so tests that leave it null see just what their iterators wrote.
 */
using System.Collections;

namespace Norvik.Engine.Tests;

public class FrameTaskTests : EngineTest
{
    private readonly List<string> _journal = new();
    private readonly TaskHost _host;

    public FrameTaskTests()
    {
        // The base constructor has already made the host, so this object is created in the new
        // test's world.
        _host = new SceneObject("tasks").AddComponent<TaskHost>();
    }

    [Fact]
    public void A_task_runs_at_once_to_its_first_wait_and_resumes_after_update_of_the_next_frame()
    {
        _host.Journal = _journal;
        _host.StartTask(Steps(null, null));
        // StartTask itself runs the iterator up to its first yield, before a frame has been
        // stepped, hence frame 0.
        Assert.Equal(["step0@0"], _journal);

        Host.Step(Frame);
        Host.Step(Frame);

        Assert.Equal(["step0@0", "update@1", "step1@1", "update@2", "step2@2"], _journal);
    }

    /// <summary>
    /// Scaled time in frames of 0.2 reads 0.2, 0.4, 0.6, so a wait of 0.5 ends in the third frame.
    /// A wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.1, 5)]
    [InlineData(0.5, 0.2, 3)]
    [InlineData(0.0, 0.1, 1)]
    public void Wait_for_seconds_resumes_in_the_first_frame_whose_scaled_time_reached_it(double seconds, double frame, int frames)
    {
        _host.StartTask(Steps(new WaitForSeconds(seconds)));
        int ran = 0;
        // The first entry is written by StartTask, so the second one marks the resume and ends the
        // count.
        while (_journal.Count < 2)
        {
            Host.Step(frame);
            ran++;
        }
        Assert.Equal(frames, ran);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_realtime_ones()
    {
        _host.StartTask(Tagged("scaled", new WaitForSeconds(0.1)));
        _host.StartTask(Tagged("real", new WaitForSecondsRealtime(0.1)));
        Time.TimeScale = 0;

        // Five frames of 0.2 add up to a second of real time but no scaled time, so only the
        // realtime wait can end.
        Host.Step(0.2, 5);
        Assert.Equal(["real"], _journal);

        Time.TimeScale = 1;
        Host.Step(0.2);
        Assert.Equal(["real", "scaled"], _journal);
    }

    [Fact]
    public void Wait_for_end_of_frame_resumes_after_late_update_in_the_same_frame()
    {
        _host.Journal = _journal;
        _host.LateJournal = true;
        // The task has to start inside an update for its wait to begin in the middle of a frame.
        // Started from the test body, step0 would be stamped with frame 0.
        _host.OnUpdate = () => _host.StartTask(Steps(WaitForEndOfFrame.Instance));
        Host.Step(Frame);
        Assert.Equal(["update@1", "step0@1", "late@1", "step1@1"], _journal);
    }

    [Fact]
    public void A_task_waits_for_an_asynchronous_operation()
    {
        var operation = new FakeOperation();
        _host.StartTask(Steps(operation));
        Host.Step(Frame, 3);
        Assert.Equal(["step0@0"], _journal);
        // The three frames so far found the operation unfinished; the flag is set between frames,
        // so the fourth is the first that can see it.
        operation.IsDone = true;
        Host.Step(Frame);
        Assert.Equal(["step0@0", "step1@4"], _journal);
    }

    [Fact]
    public void A_task_runs_a_nested_routine_or_another_task_to_its_end_first()
    {
        _host.StartTask(Outer());
        Host.Step(Frame, 6);
        // Only the order is asserted, not the frame of each entry, so the six frames just have to
        // be enough for both inner routines to finish.
        Assert.Equal(["outer", "inner0", "inner1", "after-inner", "other0", "other1", "after-other"], _journal);

        IEnumerator Outer()
        {
            _journal.Add("outer");
            // Yields a bare iterator, which the engine runs as part of this task; the yield
            // further down waits for a task that was started on its own.
            yield return Inner("inner");
            _journal.Add("after-inner");
            yield return _host.StartTask(Inner("other"));
            _journal.Add("after-other");
        }

        IEnumerator Inner(string name)
        {
            _journal.Add(name + "0");
            yield return null;
            _journal.Add(name + "1");
        }
    }

    [Fact]
    public void Stopping_one_task_or_all_tasks_of_a_component()
    {
        var first = _host.StartTask(Tagged("first", null));
        _host.StartTask(Tagged("second", null));
        var other = new SceneObject().AddComponent<TaskHost>();
        other.StartTask(Tagged("other", null));

        // Tagged writes only after its wait, so first is still pending here and must leave no
        // entry behind.
        _host.StopTask(first);
        Host.Step(Frame);
        Assert.Equal(["second", "other"], _journal);
        Assert.True(first.IsDone);

        // The wait of 0.01 is shorter than one frame (1/60, about 0.017), so without the stop
        // "third" would appear after the next step.
        _host.StartTask(Tagged("third", new WaitForSeconds(0.01)));
        _host.StopAllTasks();
        Host.Step(Frame);
        Assert.Equal(["second", "other"], _journal);
    }

    [Fact]
    public void A_task_may_stop_all_tasks_of_its_own_component_including_itself()
    {
        _host.StartTask(Tagged("other", null));
        // StopEverything has no wait before its stop call, so it stops its own task while
        // StartTask is still running it. The caller must still get back a task that is done and
        // has no fault.
        var self = _host.StartTask(StopEverything());
        Host.Step(Frame, 2);
        Assert.Equal(["stopping"], _journal);
        Assert.True(self.IsDone);
        Assert.Null(self.Fault);
        Assert.Equal(0, Host.Loop.RunningTaskCount);

        IEnumerator StopEverything()
        {
            _journal.Add("stopping");
            _host.StopAllTasks();
            // A yield statement is what makes this method an iterator; without one it would not
            // compile.
            yield break;
        }
    }

    [Fact]
    public void Tasks_stop_when_their_component_is_destroyed_and_pause_while_it_is_inactive()
    {
        _host.StartTask(Forever("a"));
        Host.Step(Frame);
        _host.SceneObject.SetActive(false);
        Host.Step(Frame);
        _host.SceneObject.SetActive(true);
        Host.Step(Frame);
        SceneObject.DestroyImmediate(_host.SceneObject);
        Host.Step(Frame);
        // Frame 2 is missing because the object was inactive, and frame 4 because it was
        // destroyed. The task picks up at frame 3 where it had paused.
        Assert.Equal(["a@1", "a@3"], _journal);
        Assert.Equal(0, Host.Loop.RunningTaskCount);
    }

    [Fact]
    public void A_task_that_throws_ends_and_logs_the_exception()
    {
        string? logged = null;
        EngineLog.MessageReceived += OnLog;
        try
        {
            var task = _host.StartTask(Failing());
            Host.Step(Frame);
            Assert.True(task.IsDone);
            Assert.IsType<InvalidOperationException>(task.Fault);
            Assert.Contains("task failed", logged);
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }

        void OnLog(string condition, string stack, LogType type) => logged = condition;

        static IEnumerator Failing()
        {
            // Puts the throw into the next frame, so the failure is met by the loop in Host.Step
            // and not inside StartTask.
            yield return null;
            throw new InvalidOperationException("task failed");
        }
    }

    [Fact]
    public void Invoke_runs_after_its_delay_on_a_later_frame_and_can_be_cancelled()
    {
        _host.Invoke(() => _journal.Add($"zero@{Time.FrameCount}"), 0);
        _host.Invoke(() => _journal.Add($"half@{Time.FrameCount}"), 0.5);
        Host.Step(0.25);
        Host.Step(0.25);
        // A delay of zero still waits for the next frame. Two steps of 0.25 reach 0.5 exactly, so
        // "half" runs in frame 2.
        Assert.Equal(["zero@1", "half@2"], _journal);

        _host.Invoke(() => _journal.Add("cancelled"), 0.1);
        _host.CancelInvoke();
        Host.Step(1);
        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void Stopping_all_tasks_leaves_delayed_invocations()
    {
        _host.Invoke(() => _journal.Add("invoked"), 0.1);
        _host.StopAllTasks();
        Host.Step(0.2);
        Assert.Equal(["invoked"], _journal);
    }

    /// <summary>
    /// Writes one entry more than there are waits: Steps(null, null) gives step0, step1 and step2.
    /// A single literal null would be taken as the array itself and fail at Length, so use Tagged
    /// for one plain frame wait.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        for (int i = 0; i <= waits.Length; i++)
        {
            _journal.Add($"step{i}@{Time.FrameCount}");
            if (i < waits.Length)
                yield return waits[i];
        }
    }

    /// <summary>
    /// Unlike Steps, it writes nothing before the wait, so an entry proves that the wait has ended.
    /// </summary>
    private IEnumerator Tagged(string name, object? wait)
    {
        yield return wait;
        _journal.Add(name);
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            yield return null;
            _journal.Add($"{name}@{Time.FrameCount}");
        }
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1 : 0;
    }

    public sealed class TaskHost : Component
    {
        public List<string>? Journal { get; set; }

        public bool LateJournal { get; set; }

        public Action? OnUpdate { get; set; }

        public override void Update()
        {
            Journal?.Add($"update@{Time.FrameCount}");
            var once = OnUpdate;
            // Cleared before the call, so the action runs once, and one that sets OnUpdate again
            // keeps it for the next frame.
            OnUpdate = null;
            once?.Invoke();
        }

        public override void LateUpdate()
        {
            // Needs both the flag and a Journal, so tests that look only at Update are not
            // cluttered with late entries.
            if (LateJournal)
                Journal?.Add($"late@{Time.FrameCount}");
        }
    }
}
