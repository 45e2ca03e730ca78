using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>One event being delivered: who raised it, who receives it now, and whether bubbling goes on.</summary>
public sealed class EventContext
{
    internal EventContext(GObject initiator, string type, object? data, Vector2 position)
    {
        Initiator = initiator;
        Type = type;
        Data = data;
        Position = position;
        Sender = initiator;
    }

    /// <summary>The object the event started on.</summary>
    public GObject Initiator { get; }

    /// <summary>The object whose listener is being called.</summary>
    public GObject Sender { get; internal set; }

    public string Type { get; }

    /// <summary>Event payload (the link target for a link click, the new text for an input change).</summary>
    public object? Data { get; }

    /// <summary>Pointer position on the stage, in screen pixels.</summary>
    public Vector2 Position { get; }

    internal bool PropagationStopped { get; private set; }

    public void StopPropagation() => PropagationStopped = true;
}
