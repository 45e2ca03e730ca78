using System.Globalization;

namespace Norvik.Lua;

/// <summary>
/// A Lua function behind a native delegate (generated code builds the delegate around
/// <see cref="Invoke"/>). Its reference is released when the delegate is collected, or at
/// once by <see cref="Dispose"/> (event unsubscription).
/// </summary>
public sealed class LuaCallback : IDisposable
{
    private readonly LuaFunction _function;

    private LuaCallback(LuaFunction function) => _function = function;

    ~LuaCallback() => _function.Machine.References.QueueCollected(_function);

    public LuaFunction Function => _function;

    /// <summary>The function at arg as a callback, or null for nil.</summary>
    public static LuaCallback? From(LuaState L, int arg, string member) =>
        L.CheckFunctionOrNil(arg, member) is { } f ? new LuaCallback(f) : null;

    public object?[] Invoke(params object?[] args) => _function.Call(args);

    /// <summary>Calls and converts the first result to T (numbers, text, booleans by truthiness, objects).</summary>
    public T InvokeResult<T>(params object?[] args)
    {
        var results = _function.Call(args);
        return Convert<T>(results.Length > 0 ? results[0] : null);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _function.Dispose();
    }

    private static T Convert<T>(object? value)
    {
        if (typeof(T) == typeof(bool))
            return (T)(object)(value is not (null or false));
        if (value == null)
            return default!;
        if (value is T same)
            return same;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target.IsEnum)
            return (T)Enum.ToObject(target, System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
