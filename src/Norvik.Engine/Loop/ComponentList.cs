namespace Norvik.Engine;

/// <summary>
/// The started components that receive one kind of per-frame call, in start order. Destroyed
/// components stay as tombstones until <see cref="Compact"/> at the end of the frame, so a
/// component destroyed during a pass does not shift the others.
/// </summary>
internal sealed class ComponentList
{
    private Component[] _items = new Component[64];
    private int _count;

    public int Count => _count;

    public void Add(Component component)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = component;
    }

    /// <summary>Calls <paramref name="call"/> on every runnable component; an exception is logged and the pass goes on.</summary>
    /// <remarks>The call is a struct type parameter so that the JIT emits one loop per call kind with a direct virtual call.</remarks>
    public void ForEachRunnable<TCall>(TCall call) where TCall : struct, IComponentCall
    {
        int i = 0;
        while (i < _count)
        {
            try
            {
                Run(new ReadOnlySpan<Component>(_items, 0, _count), ref i, call);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                i++;
            }
        }
    }

    /// <summary>The hot loop, kept free of exception handling so the JIT optimises it fully; <paramref name="i"/> stops at a failing component.</summary>
    private static void Run<TCall>(ReadOnlySpan<Component> items, ref int i, TCall call) where TCall : struct, IComponentCall
    {
        for (; i < items.Length; i++)
        {
            var component = items[i];
            if (component.IsRunnable)
                call.Invoke(component);
        }
    }

    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!_items[i].IsDestroyed)
                _items[kept++] = _items[i];
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }
}

/// <summary>One kind of per-frame call of the player loop.</summary>
internal interface IComponentCall
{
    void Invoke(Component component);
}

internal readonly struct UpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.Update();
}

internal readonly struct LateUpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.LateUpdate();
}

internal readonly struct FixedUpdateCall : IComponentCall
{
    public void Invoke(Component component) => component.FixedUpdate();
}
