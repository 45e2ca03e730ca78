// Stand-ins for the foundation layer's engine core (components, frame tasks, time, preference store,
// device facts) until that branch is merged; this file is deleted on the merge.
using System.Collections;

namespace Norvik.Engine
{
    public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

    public static class DeviceInfo
    {
        public static string UniqueId { get; set; } = "desktop-device";
    }

    public static class PreferenceStore
    {
        private static readonly Dictionary<string, string> Values = [];
        public static string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);
        public static void SetString(string key, string value) => Values[key] = value;
        public static void DeleteKey(string key) => Values.Remove(key);
        public static void DeleteAll() => Values.Clear();
    }

    public static class Time
    {
        /// <summary>
        /// Only PlayerLoop moves these clocks: Step adds the same dt to both times, and Reset
        /// returns them and the frame count to zero.
        /// </summary>
        public static double TimeSinceStart { get; internal set; }
        public static double UnscaledTime { get; internal set; }
        public static int FrameCount { get; internal set; }
    }

    public sealed class WaitForSeconds(double seconds)
    {
        public double Seconds { get; } = seconds;
    }

    public sealed class SceneObject
    {
        public SceneObject(string name)
        {
            Name = name;
        }

        public string Name { get; }

        public T AddComponent<T>() where T : Component, new()
        {
            var component = new T();
            // Registration comes before Awake, so tasks started or actions scheduled there belong
            // to a component the loop already knows.
            PlayerLoop.Components.Add(component);
            component.Awake();
            return component;
        }
    }

    public abstract class Component
    {
        internal readonly List<FrameTask> Tasks = [];
        internal readonly List<(double At, Action Action)> Invokes = [];

        public virtual void Awake() { }
        public virtual void OnDestroy() { }

        /// <summary>
        /// Runs the routine at once up to its first wait, inside the caller's frame. A routine that
        /// ends there comes back with IsDone true and stays in Tasks until Step prunes it.
        /// </summary>
        public FrameTask StartTask(IEnumerator routine)
        {
            var task = new FrameTask(routine);
            Tasks.Add(task);
            task.Resume();
            return task;
        }

        public void StopTask(FrameTask task)
        {
            task.Stop();
            Tasks.Remove(task);
        }

        public void StopAllTasks()
        {
            foreach (var task in Tasks) task.Stop();
            Tasks.Clear();
        }

        /// <summary>
        /// Stores an absolute due time, so zero seconds still waits for Step to reach this
        /// component's queue instead of running inside this call.
        /// </summary>
        public void Invoke(Action action, float seconds) => Invokes.Add((Time.TimeSinceStart + seconds, action));
    }

    public sealed class FrameTask
    {
        /// <summary>
        /// The top is the innermost routine; those below are suspended at the yield that returned
        /// it.
        /// </summary>
        private readonly Stack<IEnumerator> _stack = new();
        private object? _wait;
        private double _until;

        internal FrameTask(IEnumerator routine) => _stack.Push(routine);

        /// <summary>
        /// True after a stop as well as a normal end, so a task waiting on a stopped one goes on.
        /// </summary>
        public bool IsDone { get; private set; }

        internal void Stop() => IsDone = true;

        private bool Waiting() => _wait switch
        {
            WaitForSeconds => Time.TimeSinceStart < _until,
            WebRequest request => !request.IsDone,
            FrameTask task => !task.IsDone,
            _ => false,
        };

        internal void Resume()
        {
            if (IsDone || Waiting()) return;
            _wait = null;
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    // A nested routine starts in this same pass, and when it runs out the pop
                    // above lets its parent go on without losing a frame.
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    case WaitForSeconds wait:
                        // With 0.5 seconds yielded at time 2.0, _until is 2.5 and the task resumes
                        // in the first Step that brings the clock to 2.5 or later.
                        _until = Time.TimeSinceStart + wait.Seconds;
                        _wait = wait;
                        break;
                    case var other:
                        _wait = other;
                        break;
                }
                // Null suspends until the next Resume, and so does a seconds wait of zero length.
                // A request or task that is already done falls through, so the routine continues
                // at once.
                if (Waiting() || _wait == null || _wait is WaitForSeconds) return;
                _wait = null;
            }
            IsDone = true;
        }
    }

    /// <summary>One frame per call: time advances, due invocations run, then every frame task resumes.</summary>
    public static class PlayerLoop
    {
        internal static readonly List<Component> Components = [];

        public static void Step(double dt)
        {
            Time.TimeSinceStart += dt;
            Time.UnscaledTime += dt;
            Time.FrameCount += 1;
            foreach (var component in Components.ToList())
            {
                var due = component.Invokes.Where(i => i.At <= Time.TimeSinceStart).ToList();
                // Removed before running, so an action that schedules itself again is queued for a
                // later Step and not lost.
                component.Invokes.RemoveAll(due.Contains);
                foreach (var (_, action) in due) action();
            }
            // A fresh snapshot, so components added by the actions above get their tasks resumed
            // in this same Step.
            foreach (var component in Components.ToList())
            {
                foreach (var task in component.Tasks.ToList()) task.Resume();
                component.Tasks.RemoveAll(t => t.IsDone);
            }
        }

        public static void Reset()
        {
            foreach (var component in Components.ToList())
            {
                component.StopAllTasks();
                component.OnDestroy();
            }
            Components.Clear();
            Time.TimeSinceStart = 0;
            Time.UnscaledTime = 0;
            Time.FrameCount = 0;
        }
    }
}
