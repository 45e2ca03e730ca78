/*
 * Gives a Lua state a global table of three string-returning functions that call the Lua and
 * SQLite C APIs directly. Register builds the table, with Set storing one function pointer per
 * key, and from then on Lua enters the private callbacks itself. Each callback reads its arguments
 * from the Lua stack, pushes its results and returns how many it pushed.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Norvik.Bench.Lua;

/// <summary>
/// What a C library does for sqlite3.version(), pb.typefmt("i") and db:errmsg(), as lua_CFunctions
/// through the plain Lua C API ([UnmanagedCallersOnly], no trampoline): the global table "bare".
/// </summary>
internal static unsafe class BareStrings
{
    /// <summary>
    /// The getters skip the runtime's GC transition, which suits only short calls that never
    /// re-enter managed code; the calls that create strings or tables keep the normal transition.
    /// </summary>
    [DllImport("lua54"), SuppressGCTransition] private static extern byte* lua_tolstring(nint L, int idx, nuint* len);
    [DllImport("lua54"), SuppressGCTransition] private static extern void* lua_touserdata(nint L, int idx);
    [DllImport("lua54")] private static extern byte* lua_pushstring(nint L, byte* s);
    [DllImport("lua54")] private static extern byte* lua_pushlstring(nint L, byte* s, nuint len);
    [DllImport("lua54")] private static extern void lua_pushinteger(nint L, long n);
    [DllImport("lua54")] private static extern void lua_pushcclosure(nint L, nint fn, int n);
    [DllImport("lua54")] private static extern void lua_createtable(nint L, int narr, int nrec);
    [DllImport("lua54")] private static extern void lua_setfield(nint L, int idx, byte* k);
    [DllImport("lua54")] private static extern void lua_setglobal(nint L, byte* name);
    [DllImport("e_sqlite3"), SuppressGCTransition] private static extern byte* sqlite3_libversion();
    [DllImport("e_sqlite3"), SuppressGCTransition] private static extern byte* sqlite3_errmsg(void* db);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Version(nint L)
    {
        lua_pushstring(L, sqlite3_libversion());
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeFormat(nint L)
    {
        nuint length;
        byte* name = lua_tolstring(L, 1, &length);
        // A value that is neither string nor number yields length 0 and a null pointer, so the
        // length test has to come before name[0] is read.
        if (length == 1 && name[0] == (byte)'i')
        {
            fixed (byte* text = "int32"u8)
                lua_pushlstring(L, text, 5);
            lua_pushinteger(L, 5);
            return 2;
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ErrorMessage(nint L)
    {
        // Argument 1 must be the raw sqlite3 pointer. lua_pushstring copies the text, so SQLite
        // may reuse its message buffer afterwards.
        lua_pushstring(L, sqlite3_errmsg(lua_touserdata(L, 1)));
        return 1;
    }

    public static void Register(nint L)
    {
        lua_createtable(L, 0, 3);
        Set(L, "version"u8, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Version);
        Set(L, "typefmt"u8, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&TypeFormat);
        Set(L, "errmsg"u8, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ErrorMessage);
        fixed (byte* name = "bare\0"u8)
            lua_setglobal(L, name);
    }

    private static void Set(nint L, ReadOnlySpan<byte> name, nint function)
    {
        // The closure on top puts the table at -2; lua_setfield pops the closure, leaving the
        // table on top for the next call.
        lua_pushcclosure(L, function, 0);
        Span<byte> key = stackalloc byte[name.Length + 1];
        name.CopyTo(key);
        fixed (byte* k = key)
            lua_setfield(L, -2, k);
    }
}
