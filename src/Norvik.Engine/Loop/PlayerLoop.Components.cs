using System.Collections.Concurrent;
using System.Reflection;

namespace Norvik.Engine;

public sealed partial class PlayerLoop
{
    private static readonly ConcurrentDictionary<Type, Overrides> OverridesByType = new();

    /// <summary>Components waiting for their Start, for diagnostics and tests.</summary>
    public int PendingStartCount => _pendingStart.Count;

    internal void Register(Component component) => _pendingStart.Add(component);

    internal void Forget(Component component)
    {
        // CompactLists sweeps the per-frame lists at the end of a frame only when this count is
        // above zero.
        _destroyedSinceCompact++;
        if (component.State != ComponentState.Started)
            _pendingStart.Remove(component);
    }

    /// <summary>Starts every awake, enabled component on an active object; the others keep waiting.</summary>
    private void StartNewComponents()
    {
        if (_pendingStart.Count == 0)
            return;
        var batch = _pendingStart.ToArray();
        foreach (var component in batch)
        {
            if (component.State != ComponentState.Awakened || !component.IsActiveAndEnabled)
                continue;
            component.MarkStarted();
            Enlist(component);
            Component.Guard(component.Start);
        }
        // One pass at the end, not a removal per start: a frame that starts many thousand components stays linear.
        _pendingStart.RemoveAll(c => c.State == ComponentState.Started);
    }

    /// <summary>Adds the component to the per-frame lists of the calls its type overrides.</summary>
    private void Enlist(Component component)
    {
        var overrides = OverridesByType.GetOrAdd(component.GetType(), FindOverrides);
        if ((overrides & Overrides.Update) != 0)
            _updates.Add(component);
        if ((overrides & Overrides.LateUpdate) != 0)
            _lateUpdates.Add(component);
        if ((overrides & Overrides.FixedUpdate) != 0)
            _fixedUpdates.Add(component);
    }

    private static Overrides FindOverrides(Type type)
    {
        var found = Overrides.None;
        if (IsOverridden(type, nameof(Component.Update)))
            found |= Overrides.Update;
        if (IsOverridden(type, nameof(Component.LateUpdate)))
            found |= Overrides.LateUpdate;
        if (IsOverridden(type, nameof(Component.FixedUpdate)))
            found |= Overrides.FixedUpdate;
        return found;
    }

    /// <summary>
    /// GetMethod finds the most derived version, so DeclaringType is Component only when no
    /// subclass overrides the method.
    /// </summary>
    private static bool IsOverridden(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }
}
