namespace Norvik.Lua;

/// <summary>
/// Thrown by C# code called from Lua to raise a Lua error. The message gets the position of
/// the calling Lua function in front, as <c>luaL_error</c> gives it.
/// </summary>
public class LuaException(string message) : Exception(message);

/// <summary>
/// Thrown for a wrong argument: becomes "bad argument #N to 'name' (detail)" exactly as
/// <c>luaL_argerror</c> writes it (including "calling 'm' on bad self" for methods).
/// </summary>
public sealed class LuaArgumentException(int argument, string detail)
    : LuaException($"bad argument #{argument} ({detail})")
{
    /// <summary>Stack index of the argument (1 is self in a method call).</summary>
    public int Argument { get; } = argument;

    public string Detail { get; } = detail;
}

/// <summary>
/// An error raised by a script that native code called. <see cref="LuaMessage"/> is the
/// error value as Lua saw it; <see cref="LuaTraceback"/> is where it was raised.
/// </summary>
public sealed class LuaScriptException(string luaMessage, string luaTraceback)
    : Exception(luaMessage)
{
    public string LuaMessage { get; } = luaMessage;

    public string LuaTraceback { get; } = luaTraceback;

    public override string ToString() => LuaMessage + "\n" + LuaTraceback;
}

/// <summary>What a native function returns to the trampoline besides a result count.</summary>
public static class LuaResult
{
    /// <summary>Raise the value on top of the stack as it is.</summary>
    public const int Raise = -1;

    /// <summary>Raise the message on top with the caller's position in front.</summary>
    public const int RaiseWhere = -2;

    /// <summary>Raise "bad argument #arg to 'name' (message on top)".</summary>
    public static int ArgError(int arg) => -2 - arg;
}
