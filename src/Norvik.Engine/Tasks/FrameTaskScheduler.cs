namespace Norvik.Engine;

/// <summary>
/// The running frame tasks, resumed in the order they were started: once per frame after the
/// updates, and at the end of the frame for those waiting for it.
/// </summary>
internal sealed class FrameTaskScheduler
{
    private readonly List<FrameTask> _tasks = new();

    public int Count => _tasks.Count;

    public void Start(FrameTask task)
    {
        _tasks.Add(task);
        task.Resume();
    }

    /// <summary>Resumes every task whose wait is over. Tasks started meanwhile wait for the next frame.</summary>
    public void ResumeReady()
    {
        int frame = Time.FrameCount;
        double time = Time.TimeSinceStartAsDouble;
        double unscaled = Time.UnscaledTimeAsDouble;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.Owner.SceneObject.ActiveInHierarchy && task.IsReady(frame, time, unscaled))
                task.Resume();
        }
    }

    public void ResumeEndOfFrame()
    {
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (task.WaitsForEndOfFrame && task.Owner.SceneObject.ActiveInHierarchy)
                task.Resume();
        }
    }

    public void RemoveFinished() => _tasks.RemoveAll(t => t.IsDone);
}
