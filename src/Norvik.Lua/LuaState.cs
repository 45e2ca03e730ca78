using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;
using Norvik.Lua.Native;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua;

/// <summary>
/// The Lua stack as a C# native function sees it: reads, checks and pushes in the forms of
/// Lua's auxiliary library. Check methods throw <see cref="LuaArgumentException"/>, which the
/// trampoline raises as Lua's own "bad argument" error. Only raw table access and protected
/// calls are offered, because a Lua error must never unwind through C#.
/// </summary>
public readonly unsafe partial struct LuaState(nint handle)
{
    public nint Handle { get; } = handle;

    /// <summary>The machine this state (or coroutine) belongs to.</summary>
    public LuaMachine Machine => LuaMachine.FromState(Handle);

    public int Top
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => lua_gettop(Handle);
    }

    public void SetTop(int index) => lua_settop(Handle, index);

    public void Pop(int n) => lua_settop(Handle, -n - 1);

    public void PushCopy(int index) => lua_pushvalue(Handle, index);

    public void Insert(int index) => lua_rotate(Handle, index, 1);

    public void Remove(int index)
    {
        lua_rotate(Handle, index, -1);
        lua_settop(Handle, -2);
    }

    public int AbsIndex(int index) => lua_absindex(Handle, index);

    /// <summary>Makes room for n more values; false when the stack cannot grow.</summary>
    public bool CheckStack(int n) => lua_checkstack(Handle, n) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public LuaType Type(int index) => (LuaType)lua_type(Handle, index);

    public string TypeName(LuaType type) => type == LuaType.None
        ? "no value"
        : new string((sbyte*)lua_typename(Handle, (int)type));

    public bool IsNoneOrNil(int index) => lua_type(Handle, index) <= 0;

    public bool IsInteger(int index) => lua_isinteger(Handle, index) != 0;

    /// <summary>The "position: " prefix of the function at the given level, as luaL_where.</summary>
    public string Where(int level)
    {
        luaL_where(Handle, level);
        var where = ToString(-1) ?? "";
        lua_settop(Handle, -2);
        return where;
    }

    // ---- reads ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ToNumber(int index, out bool isNumber)
    {
        int ok;
        var n = lua_tonumberx(Handle, index, &ok);
        isNumber = ok != 0;
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ToInteger(int index, out bool isInteger)
    {
        int ok;
        var n = lua_tointegerx(Handle, index, &ok);
        isInteger = ok != 0;
        return n;
    }

    public bool ToBoolean(int index) => lua_toboolean(Handle, index) != 0;

    /// <summary>The bytes of a string (or number) value, valid while the value is on the stack.</summary>
    public ReadOnlySpan<byte> ToSpan(int index)
    {
        nuint len;
        var p = lua_tolstring(Handle, index, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>A string (or number) value as UTF-8 text; null for other types.</summary>
    public string? ToString(int index)
    {
        nuint len;
        var p = lua_tolstring(Handle, index, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>A string (or number) value as its bytes; null for other types.</summary>
    public byte[]? ToBytes(int index)
    {
        nuint len;
        var p = lua_tolstring(Handle, index, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    public void* ToUserdata(int index) => lua_touserdata(Handle, index);

    // ---- checks (throw LuaArgumentException with Lua's own texts) ----

    public double CheckNumber(int arg)
    {
        int ok;
        var n = lua_tonumberx(Handle, arg, &ok);
        if (ok == 0)
            ThrowTypeError(arg, "number");
        return n;
    }

    public long CheckInteger(int arg)
    {
        int ok;
        var n = lua_tointegerx(Handle, arg, &ok);
        if (ok == 0)
            ThrowIntegerError(arg);
        return n;
    }

    public int CheckInt32(int arg)
    {
        var n = CheckInteger(arg);
        if (n < int.MinValue || n > int.MaxValue)
            throw new LuaArgumentException(arg, "number has no integer representation");
        return (int)n;
    }

    public string CheckString(int arg) => ToString(arg) ?? ThrowTypeError<string>(arg, "string");

    public byte[] CheckBytes(int arg) => ToBytes(arg) ?? ThrowTypeError<byte[]>(arg, "string");

    public ReadOnlySpan<byte> CheckSpan(int arg)
    {
        nuint len;
        var p = lua_tolstring(Handle, arg, &len);
        if (p == null)
            ThrowTypeError(arg, "string");
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }

    public bool CheckBoolean(int arg)
    {
        if (lua_type(Handle, arg) != (int)LuaType.Boolean)
            ThrowTypeError(arg, "boolean");
        return lua_toboolean(Handle, arg) != 0;
    }

    public void CheckType(int arg, LuaType type)
    {
        if (lua_type(Handle, arg) != (int)type)
            ThrowTypeError(arg, TypeName(type));
    }

    public void CheckAny(int arg)
    {
        if (lua_type(Handle, arg) == (int)LuaType.None)
            throw new LuaArgumentException(arg, "value expected");
    }

    public double OptNumber(int arg, double fallback) => IsNoneOrNil(arg) ? fallback : CheckNumber(arg);

    public long OptInteger(int arg, long fallback) => IsNoneOrNil(arg) ? fallback : CheckInteger(arg);

    public string? OptString(int arg, string? fallback) => IsNoneOrNil(arg) ? fallback : CheckString(arg);

    /// <summary>Throws "T expected, got X" for the argument, as luaL_typeerror words it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void ThrowTypeError(int arg, string expected) =>
        throw new LuaArgumentException(arg, $"{expected} expected, got {DescribeType(arg)}");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public T ThrowTypeError<T>(int arg, string expected)
    {
        ThrowTypeError(arg, expected);
        return default!;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowIntegerError(int arg)
    {
        if (lua_isnumber(Handle, arg) != 0)
            throw new LuaArgumentException(arg, "number has no integer representation");
        ThrowTypeError(arg, "number");
    }

    /// <summary>The type as luaL_typeerror names it: its __name, "light userdata" or the type name.</summary>
    public string DescribeType(int arg)
    {
        fixed (byte* name = "__name\0"u8)
        {
            var field = luaL_getmetafield(Handle, arg, name);
            if (field == (int)LuaType.String)
            {
                var text = ToString(-1)!;
                lua_settop(Handle, -2);
                return text;
            }
            if (field != (int)LuaType.Nil)
                lua_settop(Handle, -2);
        }
        var type = Type(arg);
        return type == LuaType.LightUserData ? "light userdata" : TypeName(type);
    }

    // ---- pushes ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushNil() => lua_pushnil(Handle);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushNumber(double n) => lua_pushnumber(Handle, n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushInteger(long n) => lua_pushinteger(Handle, n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushBoolean(bool b) => lua_pushboolean(Handle, b ? 1 : 0);

    public void PushLightUserdata(void* p) => lua_pushlightuserdata(Handle, p);

    public void PushBytes(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(Handle, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>Pushes the NUL-terminated UTF-8 text a native library handed out (no managed string on the way); null pushes nil.</summary>
    public void PushNativeString(byte* text) => lua_pushstring(Handle, text);

    /// <summary>Pushes text as UTF-8; null pushes nil.</summary>
    public void PushString(string? text)
    {
        if (text == null)
        {
            lua_pushnil(Handle);
            return;
        }
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, max));
            lua_pushlstring(Handle, buffer, (nuint)n);
            return;
        }
        PushBytes(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Pushes a C# native function (see docs/lua-native-functions.md).</summary>
    public void PushFunction(delegate*<LuaState, int> function) => PushFunction(function, 0);

    /// <summary>
    /// Pushes a C# native function with upvalues: the top <paramref name="upvalues"/> values
    /// become its upvalues 2, 3, ... (1 belongs to the trampoline).
    /// </summary>
    public void PushFunction(delegate*<LuaState, int> function, int upvalues)
    {
        lua_pushlightuserdata(Handle, function);
        if (upvalues > 0)
        {
            lua_rotate(Handle, -1 - upvalues, 1);
        }
        lua_pushcclosure(Handle, NorvikNative.Trampoline, 1 + upvalues);
    }

    /// <summary>Index of the function's own upvalue n (1-based, after the trampoline's one).</summary>
    public static int Upvalue(int n) => UpvalueIndex(1 + n);

    // ---- tables (raw access only) ----

    public void NewTable(int arrayCount = 0, int fieldCount = 0) => lua_createtable(Handle, arrayCount, fieldCount);

    /// <summary>Pushes t[name] without metamethods; returns its type.</summary>
    public LuaType RawGetField(int table, string name)
    {
        table = lua_absindex(Handle, table);
        PushString(name);
        return (LuaType)lua_rawget(Handle, table);
    }

    /// <summary>t[name] = value on top (popped), without metamethods.</summary>
    public void RawSetField(int table, string name)
    {
        table = lua_absindex(Handle, table);
        PushString(name);
        lua_rotate(Handle, -2, 1);
        lua_rawset(Handle, table);
    }

    public LuaType RawGetIndex(int table, long i) => (LuaType)lua_rawgeti(Handle, table, i);

    public void RawSetIndex(int table, long i) => lua_rawseti(Handle, table, i);

    /// <summary>Pushes t[key] with metamethods (key on top, replaced by the value); a failing metamethod throws.</summary>
    public LuaType GetTable(int table)
    {
        if (NorvikNative.norvik_pgettable(Handle, table) != 0)
            throw Machine.PendingError(this);
        return Type(-1);
    }

    /// <summary>Pushes t[name] with metamethods; a failing metamethod throws.</summary>
    public LuaType GetField(int table, string name)
    {
        table = lua_absindex(Handle, table);
        PushString(name);
        return GetTable(table);
    }

    /// <summary>t[name] = value on top (popped), with metamethods; a failing metamethod throws.</summary>
    public void SetField(int table, string name)
    {
        table = lua_absindex(Handle, table);
        PushString(name);
        lua_rotate(Handle, -2, 1);
        if (NorvikNative.norvik_psettable(Handle, table) != 0)
            throw Machine.PendingError(this);
    }

    /// <summary>Pushes the global table.</summary>
    public void PushGlobals() => lua_rawgeti(Handle, RegistryIndex, RidxGlobals);

    public void PushRegistry() => lua_pushvalue(Handle, RegistryIndex);

    /// <summary>Iterates a table: pops a key, pushes the next key and value; false at the end.</summary>
    public bool Next(int table) => lua_next(Handle, table) != 0;

    public bool RawEqual(int a, int b) => lua_rawequal(Handle, a, b) != 0;

    public nint ToPointer(int index) => lua_topointer(Handle, index);
}
