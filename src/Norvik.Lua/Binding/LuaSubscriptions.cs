namespace Norvik.Lua;

/// <summary>
/// The delegates made for Lua functions subscribed to native events, keyed by event owner,
/// event name and function, so that unsubscribing with the same function finds its delegate.
/// </summary>
public sealed class LuaSubscriptions
{
    private readonly Dictionary<(object Owner, string Event, nint Function), (Delegate Handler, LuaCallback Callback)> _handlers = [];

    public int Count => _handlers.Count;

    /// <summary>The delegate to add for the function at arg; null when it is subscribed already.</summary>
    public Delegate? Add(object owner, string eventName, LuaState L, int arg, Func<LuaCallback, Delegate> make)
    {
        L.CheckType(arg, KeraLua.LuaType.Function);
        var key = (owner, eventName, L.ToPointer(arg));
        if (_handlers.ContainsKey(key))
            return null;
        var callback = LuaCallback.From(L, arg, eventName)!;
        var handler = make(callback);
        _handlers.Add(key, (handler, callback));
        return handler;
    }

    /// <summary>
    /// Forgets every subscription to the owner's events and releases their functions: for an owner that
    /// drops all its delegates at once (a dispatcher that clears its events).
    /// </summary>
    public void RemoveAll(object owner)
    {
        foreach (var key in _handlers.Keys.Where(k => ReferenceEquals(k.Owner, owner)).ToList())
        {
            _handlers.Remove(key, out var entry);
            entry.Callback.Dispose();
        }
    }

    /// <summary>The delegate to remove for the function at arg (its reference is released); null when it is not subscribed.</summary>
    public Delegate? Remove(object owner, string eventName, LuaState L, int arg)
    {
        L.CheckType(arg, KeraLua.LuaType.Function);
        if (!_handlers.Remove((owner, eventName, L.ToPointer(arg)), out var entry))
            return null;
        entry.Callback.Dispose();
        return entry.Handler;
    }
}
