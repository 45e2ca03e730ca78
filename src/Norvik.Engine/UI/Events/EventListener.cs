namespace Norvik.Engine.UI;

public delegate void EventCallback0();
public delegate void EventCallback1(EventContext context);

/// <summary>A named event of one object. Listeners are called in the order they were added.</summary>
public sealed class EventListener
{
    private readonly List<Delegate> _callbacks = [];

    internal EventListener(GObject owner, string type)
    {
        Owner = owner;
        Type = type;
    }

    public GObject Owner { get; }
    public string Type { get; }
    public bool IsEmpty => _callbacks.Count == 0;

    public void Add(EventCallback0 callback) => _callbacks.Add(callback);
    public void Add(EventCallback1 callback) => _callbacks.Add(callback);
    public void Remove(EventCallback0 callback) => _callbacks.Remove(callback);
    public void Remove(EventCallback1 callback) => _callbacks.Remove(callback);
    public void Set(EventCallback0 callback) { _callbacks.Clear(); _callbacks.Add(callback); }
    public void Set(EventCallback1 callback) { _callbacks.Clear(); _callbacks.Add(callback); }
    public void Clear() => _callbacks.Clear();

    /// <summary>Calls the listeners of this object only.</summary>
    public void Call(object? data = null) => Invoke(new EventContext(Owner, Type, data, Stage.Instance?.PointerPosition ?? default));

    /// <summary>Calls this object's listeners, then the same event on each parent until one stops it.</summary>
    public void Bubble(object? data = null) => Owner.BubbleEvent(Type, data);

    internal void Invoke(EventContext context)
    {
        context.Sender = Owner;
        foreach (var callback in _callbacks.ToArray())
        {
            if (callback is EventCallback1 withContext)
                withContext(context);
            else
                ((EventCallback0)callback)();
        }
    }
}
