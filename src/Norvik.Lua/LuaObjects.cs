using System.Runtime.InteropServices;
using KeraLua;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua;

/// <summary>Called when Lua collects the last userdata of a native object (for example to close a file).</summary>
public interface ILuaCollected
{
    void OnLuaCollected();
}

/// <summary>
/// C# objects as full userdata: each userdata holds a tag and a GC handle of the object, and
/// carries the metatable of the object's type.
/// </summary>
public readonly unsafe partial struct LuaState
{
    [StructLayout(LayoutKind.Sequential)]
    private struct ObjectBox
    {
        public ulong Tag;
        public nint Handle;
    }

    // Marks userdata made here, so that other libraries' userdata are never read as ours
    // (native/norvik_lua.c checks the same tag).
    private const ulong ObjectTag = 0x4E6F7276696B4F62; // "NorvikOb"

    /// <summary>Pushes a C# object as userdata with its type's metatable (exposed type, or an opaque one); null pushes nil.</summary>
    public void PushObject(object? value)
    {
        if (value == null)
        {
            lua_pushnil(Handle);
            return;
        }
        PushObject(value, Machine.Types.MetatableOf(value.GetType()));
    }

    /// <summary>Pushes a C# object as userdata with the metatable registered under the given name (see <see cref="NewObjectMetatable"/>).</summary>
    public void PushObject(object value, string metatableName)
    {
        PushObjectBox(value);
        fixed (byte* name = NullTerminated(metatableName))
            lua_getfield(Handle, RegistryIndex, name);
        lua_setmetatable(Handle, -2);
    }

    private void PushObject(object value, LuaTypes.ObjectMetatable metatable)
    {
        PushObjectBox(value);
        if (metatable.MethodCache is { } tables)
        {
            // The object's own copy of the metatable, with its own method cache as __index.
            Native.NorvikNative.norvik_set_cached_metatable(Handle, metatable.Reference, tables.Methods, tables.Getters);
            return;
        }
        lua_rawgeti(Handle, RegistryIndex, metatable.Reference);
        lua_setmetatable(Handle, -2);
    }

    private void PushObjectBox(object value)
    {
        var box = (ObjectBox*)lua_newuserdatauv(Handle, (nuint)sizeof(ObjectBox), 0);
        box->Tag = ObjectTag;
        box->Handle = GCHandle.ToIntPtr(GCHandle.Alloc(value));
    }

    /// <summary>The C# object of a userdata made by <see cref="PushObject(object?)"/>; null for any other value.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public object? ToObject(int index)
    {
        var handle = Native.NorvikNative.norvik_toobject(Handle, index);
        return handle == 0 ? null : GCHandle.FromIntPtr(handle).Target;
    }

    /// <summary>The argument as a C# object of type T (or derived); else "T expected, got X".</summary>
    public T CheckObject<T>(int arg) where T : class =>
        ToObject(arg) as T ?? ThrowTypeError<T>(arg, typeof(T).Name);

    /// <summary>The argument as T when it is userdata with the metatable registered under name (luaL_checkudata).</summary>
    public T CheckObject<T>(int arg, string metatableName) where T : class
    {
        if (ToObject(arg) is T value && lua_getmetatable(Handle, arg) != 0)
        {
            fixed (byte* name = NullTerminated(metatableName))
                lua_getfield(Handle, RegistryIndex, name);
            var same = lua_rawequal(Handle, -1, -2) != 0;
            lua_settop(Handle, -3);
            if (same)
                return value;
        }
        return ThrowTypeError<T>(arg, metatableName);
    }

    private ObjectBox* Box(int index)
    {
        if (lua_type(Handle, index) != (int)LuaType.UserData || lua_rawlen(Handle, index) != (nuint)sizeof(ObjectBox))
            return null;
        var box = (ObjectBox*)lua_touserdata(Handle, index);
        return box->Tag == ObjectTag ? box : null;
    }

    /// <summary>
    /// Creates (or finds) the metatable registered under name, as luaL_newmetatable, and leaves
    /// it on top. A new one gets __name, and a __gc that releases the object (calling
    /// <see cref="ILuaCollected.OnLuaCollected"/> first); returns true when it was created.
    /// </summary>
    public bool NewObjectMetatable(string name)
    {
        fixed (byte* n = NullTerminated(name))
        {
            if (lua_getfield(Handle, RegistryIndex, n) != (int)LuaType.Nil)
                return false;
            lua_settop(Handle, -2);
            lua_createtable(Handle, 0, 4);
            PushString(name);
            RawSetField(-2, "__name");
            PushFunction(&CollectObject);
            RawSetField(-2, "__gc");
            lua_pushvalue(Handle, -1);
            lua_setfield(Handle, RegistryIndex, n);
            return true;
        }
    }

    /// <summary>The shared __gc of object userdata.</summary>
    internal static int CollectObject(LuaState L)
    {
        var box = L.Box(1);
        if (box == null || box->Handle == 0)
            return 0;
        var handle = GCHandle.FromIntPtr(box->Handle);
        box->Handle = 0;
        var target = handle.Target;
        handle.Free();
        (target as ILuaCollected)?.OnLuaCollected();
        return 0;
    }

    /// <summary>The shared __eq of object userdata: the same C# object.</summary>
    internal static int EqualObjects(LuaState L)
    {
        var a = L.ToObject(1);
        L.PushBoolean(a != null && (ReferenceEquals(a, L.ToObject(2)) || a.Equals(L.ToObject(2))));
        return 1;
    }

    /// <summary>The shared __tostring of object userdata.</summary>
    internal static int ObjectToString(LuaState L)
    {
        L.PushString(L.ToObject(1)?.ToString() ?? "(released object)");
        return 1;
    }

    private static byte[] NullTerminated(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");
}
