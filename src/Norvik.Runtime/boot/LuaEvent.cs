using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The event bus from native code to scripts: one script function per event name, raised by
/// name ("ClickNotify", "SetToken", "SetAdVertisingID", names sent by the platform).
/// </summary>
[LuaExposed]
public static class LuaEvent
{
    private static readonly Dictionary<string, LuaFunction?> _callbacks = new(StringComparer.Ordinal);

    /// <summary>Registers function under name, replacing (and releasing) any earlier one.</summary>
    public static void AddEvent(string name, LuaFunction? function)
    {
        if (_callbacks.Remove(name, out var earlier))
            earlier?.Dispose();
        _callbacks[name] = function;
    }

    /// <summary>Calls the function registered under name with the arguments; nothing when there is none.</summary>
    public static void CallEvent(string name, params object?[] args)
    {
        if (_callbacks.TryGetValue(name, out var function) && function != null)
            function.Invoke(args);
    }

    public static void DelEvent(string name)
    {
        if (_callbacks.Remove(name, out var function))
            function?.Dispose();
    }

    /// <summary>Releases every registered function (a script restart).</summary>
    public static void Clear()
    {
        foreach (var function in _callbacks.Values)
            function?.Dispose();
        _callbacks.Clear();
    }
}
