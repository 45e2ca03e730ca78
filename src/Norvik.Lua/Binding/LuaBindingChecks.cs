using System.Runtime.CompilerServices;
using KeraLua;

namespace Norvik.Lua;

/// <summary>The argument reads of generated wrappers; nil reads as null for every reference type.</summary>
public readonly partial struct LuaState
{
    /// <summary>The object of an exposed type at arg (self of a method, or an argument).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T CheckInstance<T>(int arg, string typeName) where T : class =>
        ToObject(arg) as T ?? ThrowTypeError<T>(arg, typeName);

    public T? CheckInstanceOrNil<T>(int arg, string typeName) where T : class =>
        IsNoneOrNil(arg) ? null : CheckInstance<T>(arg, typeName);

    /// <summary>A boxed value type (struct userdata) at arg.</summary>
    public T CheckValue<T>(int arg, string typeName) where T : struct =>
        ToObject(arg) is T value ? value : ThrowTypeError<T>(arg, typeName);

    public string? CheckStringOrNil(int arg) => IsNoneOrNil(arg) ? null : CheckString(arg);

    public byte[]? CheckBytesOrNil(int arg) => IsNoneOrNil(arg) ? null : CheckBytes(arg);

    /// <summary>A table argument as a new reference that the callee owns, or null for nil.</summary>
    public LuaTable? CheckTableOrNil(int arg, string member)
    {
        if (IsNoneOrNil(arg))
            return null;
        CheckType(arg, LuaType.Table);
        PushCopy(arg);
        return Machine.RefTable(Machine.OriginHere(member, "script argument", arg));
    }

    /// <summary>A function argument as a new reference that the callee owns, or null for nil.</summary>
    public LuaFunction? CheckFunctionOrNil(int arg, string member)
    {
        if (IsNoneOrNil(arg))
            return null;
        CheckType(arg, LuaType.Function);
        PushCopy(arg);
        return Machine.RefFunction(Machine.OriginHere(member, "script argument", arg));
    }

    /// <summary>The arguments from arg on, as <see cref="ToValue"/> reads them (params arrays).</summary>
    public object?[] RestValues(int arg)
    {
        var top = Top;
        if (top < arg)
            return [];
        var values = new object?[top - arg + 1];
        for (var i = 0; i < values.Length; i++)
            values[i] = ToValue(arg + i);
        return values;
    }

    /// <summary>The arguments from arg on, each read by read (typed params arrays).</summary>
    public T[] RestValues<T>(int arg, Func<LuaState, int, T> read)
    {
        var top = Top;
        if (top < arg)
            return [];
        var values = new T[top - arg + 1];
        for (var i = 0; i < values.Length; i++)
            values[i] = read(this, arg + i);
        return values;
    }

    /// <summary>
    /// Releases the references made for a value read as <c>object</c> (or a params array of
    /// them): such arguments are lent to the call, not given.
    /// </summary>
    public static void Release(object? value)
    {
        switch (value)
        {
            case LuaReference reference:
                reference.Dispose();
                break;
            case object?[] values:
                foreach (var v in values)
                    (v as LuaReference)?.Dispose();
                break;
        }
    }

    /// <summary>Pushes a sequence as a new array table (1-based).</summary>
    public void PushList<T>(IEnumerable<T>? items)
    {
        if (items == null)
        {
            PushNil();
            return;
        }
        NewTable();
        var i = 0;
        foreach (var item in items)
        {
            PushValue(item);
            RawSetIndex(-2, ++i);
        }
    }

    /// <summary>Raises "no overload of 'name' takes these arguments" with the Lua types given.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int ThrowNoOverload(string name, int firstArg)
    {
        var types = new List<string>();
        for (var i = firstArg; i <= Top; i++)
            types.Add(DescribeType(i));
        throw new LuaException($"no overload of '{name}' takes ({string.Join(", ", types)})");
    }

    /// <summary>Wraps a bad value given to a property: "bad value for 'Type.Name' (detail)" with the assignment's position.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public LuaException BadValue(string member, LuaArgumentException e) =>
        new($"bad value for '{member}' ({e.Detail})");
}
