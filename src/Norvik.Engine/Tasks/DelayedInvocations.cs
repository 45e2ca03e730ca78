/*
 * Holds delayed actions until a later call of RunDue finds their time reached. Each entry keeps
 * its due time and the frame that added it, and both must be passed, so even a zero delay added in
 * frame 10 waits for frame 11.
 */
namespace Norvik.Engine;

/// <summary>Actions scheduled with <see cref="Component.Invoke"/>: due after a scaled delay, never in the frame that scheduled them.</summary>
internal sealed class DelayedInvocations
{
    private readonly List<Entry> _entries = new();

    public void Add(Component owner, Action action, double seconds) =>
        _entries.Add(new Entry(owner, action, Time.TimeSinceStartAsDouble + Math.Max(0, seconds), Time.FrameCount));

    public void Cancel(Component owner) => _entries.RemoveAll(e => e.Owner == owner);

    public void RunDue()
    {
        if (_entries.Count == 0)
            return;
        double now = Time.TimeSinceStartAsDouble;
        int frame = Time.FrameCount;
        var due = _entries.FindAll(e => frame > e.Frame && now >= e.Due);
        if (due.Count == 0)
            return;
        // Due entries leave the list before any runs, so an action may add or cancel entries
        // without disturbing the loop over the copy.
        _entries.RemoveAll(e => frame > e.Frame && now >= e.Due);
        foreach (var entry in due)
        {
            if (!entry.Owner.IsDestroyed)
                Component.Guard(entry.Action);
        }
    }

    private readonly record struct Entry(Component Owner, Action Action, double Due, int Frame);
}
