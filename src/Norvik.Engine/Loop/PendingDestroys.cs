/*
 * Destroy requests collect here during a frame, and RunDue, called after the end-of-frame tasks,
 * carries them out, components before objects.
 */
namespace Norvik.Engine;

/// <summary>Objects and components to destroy at the end of a frame (now, or once a scaled delay has passed).</summary>
internal sealed class PendingDestroys
{
    private readonly List<(SceneObject Obj, double Due)> _objects = new();
    private readonly List<Component> _components = new();

    public void Queue(SceneObject obj, double seconds = 0)
    {
        if (seconds <= 0)
            obj.IsDestroyPending = true;
        // Due is in scaled time: queued at 10.0 with a delay of 2, the object goes once that clock
        // reaches 12.0.
        _objects.Add((obj, Time.TimeSinceStartAsDouble + Math.Max(0, seconds)));
    }

    public void Queue(Component component) => _components.Add(component);

    public void RunDue()
    {
        if (_components.Count > 0)
        {
            // The list is copied and emptied first, so a component queued during these destroys
            // waits for the next call.
            var components = _components.ToArray();
            _components.Clear();
            foreach (var component in components)
                SceneObject.DestroyImmediate(component);
        }
        if (_objects.Count == 0)
            return;
        double now = Time.TimeSinceStartAsDouble;
        var due = _objects.FindAll(e => e.Due <= now);
        _objects.RemoveAll(e => e.Due <= now);
        foreach (var (obj, _) in due)
            obj.DestroyNow();
    }
}
