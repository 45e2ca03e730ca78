using System.Runtime.InteropServices;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// Table stores, traversal, stack pops and string reads for the bulk decoders and encoders, without the GC
/// transition. These never run a step of Lua's collector (only allocating calls such as
/// lua_createtable and lua_pushlstring do, and an emergency collection runs no finalizers), so
/// they can never call back into C#. A table store whose key is nil or NaN would raise, which
/// the callers rule out (their keys are strings and integers); <see cref="StringBytes"/> is only
/// for values that already are strings (converting a number would allocate). <see cref="SetTop"/>
/// only moves the top: these native functions never mark to-be-closed slots, the one case where
/// lua_settop would run code.
/// </summary>
internal static unsafe class LuaBulkApi
{
    private const string Lib = "lua54";

    [DllImport(Lib, EntryPoint = "lua_rawset"), SuppressGCTransition] public static extern void RawSet(nint L, int idx);
    [DllImport(Lib, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static extern void RawSetI(nint L, int idx, long n);
    [DllImport(Lib, EntryPoint = "lua_settop"), SuppressGCTransition] public static extern void SetTop(nint L, int idx);
    [DllImport(Lib, EntryPoint = "lua_next"), SuppressGCTransition] public static extern int Next(nint L, int idx);
    // Allocating calls, sound only while a LuaCollectorPause holds the collector and no Lua code
    // runs: then they run no collection step, so no finalizer can call back into C#.
    [DllImport(Lib, EntryPoint = "lua_createtable"), SuppressGCTransition] public static extern void CreateTableHeld(nint L, int narr, int nrec);
    [DllImport(Lib, EntryPoint = "lua_pushlstring"), SuppressGCTransition] public static extern byte* PushLStringHeld(nint L, byte* s, nuint len);
    /// <summary>Pushes table[registry[keys[i]]] (raw) for the n keys in order, each value's type in types[i] (native/norvik_lua.c).</summary>
    [DllImport("norvik_lua", EntryPoint = "norvik_rawget_fields"), SuppressGCTransition]
    public static extern void RawGetFields(nint L, int table, int* keys, int n, byte* types);

    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] private static extern byte* ToLString(nint L, int idx, nuint* len);

    /// <summary>The bytes of the string at <paramref name="idx"/>, valid while it is on the stack.</summary>
    public static ReadOnlySpan<byte> StringBytes(nint L, int idx)
    {
        nuint len;
        var p = ToLString(L, idx, &len);
        return new ReadOnlySpan<byte>(p, checked((int)len));
    }
}
