/*
 * Declares raw imports over Lua's stack machine, plus the pseudo-indexes and option numbers they
 * take. Each import gets the lua_State pointer first, and values travel between C# and Lua mostly
 * through that state's stack: push arguments, call, then read results by index and pop them. No
 * state is kept and no index, type or stack room is checked here, so callers must do that and
 * leave the stack balanced.
 */
using System.Runtime.InteropServices;

namespace Norvik.Lua.Native;

/// <summary>
/// The Lua 5.4 C API calls that the machine and the bindings use, straight from KeraLua's liblua54.
/// Calls marked <see cref="SuppressGCTransitionAttribute"/> neither allocate in Lua (so they can
/// never run a collection step and with it a finalizer written in C#) nor call back: they are
/// the cheap reads and pushes of the call path.
/// </summary>
internal static unsafe class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// Works out to -1001000, below any real stack index. It must equal the value compiled into the
    /// native library, whose stack limit is the 1000000.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int MultipleResults = -1;
    public const int RidxGlobals = 2;

    /// <summary>
    /// Upvalues count from 1 and sit just below the registry: UpvalueIndex(1) is -1001001. The
    /// index refers to the C function now running.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(nint L);
    /// <summary>
    /// Keeps the GC transition because shrinking the stack can run __close metamethods.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_settop(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_copy(nint L, int fromidx, int toidx);
    /// <summary>
    /// Turns the slots from idx to the top by n places towards the top. With a, b, c and idx 1, n =
    /// 1 gives c, a, b (an insert), and n = -1 gives b, c, a, ready to pop a.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rotate(nint L, int idx, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_checkstack(nint L, int n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_absindex(nint L, int idx);

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nint lua_typename(nint L, int tp);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isnumber(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isstring(nint L, int idx);
    /// <summary>
    /// Returns 0 when the value does not convert, so only isnum tells a failure from a real zero;
    /// it may be null.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(nint L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(nint L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(nint L, int idx);
    /// <summary>
    /// Turns a number into a string in its stack slot, which allocates. Doing that to a key during
    /// lua_next breaks the traversal.
    /// </summary>
    [DllImport(Lib)] public static extern byte* lua_tolstring(nint L, int idx, nuint* len);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_rawlen(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nint lua_topointer(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(nint L, int idx1, int idx2);

    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(nint L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(nint L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(nint L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(nint L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(nint L, void* p);
    /// <summary>
    /// Lua copies the bytes, so the buffer need only live through the call; len lets NULs through,
    /// while lua_pushstring stops at the first.
    /// </summary>
    [DllImport(Lib)] public static extern byte* lua_pushlstring(nint L, byte* s, nuint len);
    [DllImport(Lib)] public static extern byte* lua_pushstring(nint L, byte* s);
    [DllImport(Lib)] public static extern void lua_pushcclosure(nint L, nint fn, int n);

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(nint L, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawget(nint L, int idx);
    [DllImport(Lib)] public static extern void lua_rawset(nint L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(nint L, int idx, long n);
    /// <summary>
    /// Unlike the raw calls above, this honours metamethods, so __index may run script or C# code.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_getfield(nint L, int idx, byte* k);
    [DllImport(Lib)] public static extern void lua_setfield(nint L, int idx, byte* k);
    [DllImport(Lib)] public static extern int lua_getglobal(nint L, byte* name);
    [DllImport(Lib)] public static extern void lua_setglobal(nint L, byte* name);
    [DllImport(Lib)] public static extern void lua_createtable(nint L, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdatauv(nint L, nuint size, int nuvalue);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getmetatable(nint L, int idx);
    [DllImport(Lib)] public static extern int lua_setmetatable(nint L, int idx);
    /// <summary>
    /// Pops a key and pushes the next key and value; at the end it returns 0 and pushes nothing.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_next(nint L, int idx);

    /// <summary>
    /// Pops the value and returns its key in table t, which keeps it alive until luaL_unref.
    /// </summary>
    [DllImport(Lib)] public static extern int luaL_ref(nint L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(nint L, int t, int r);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(nint L, byte* buff, nuint sz, byte* name, byte* mode);
    [DllImport(Lib)] public static extern void luaL_where(nint L, int lvl);
    [DllImport(Lib)] public static extern int luaL_getmetafield(nint L, int obj, byte* e);
    [DllImport(Lib)] public static extern int lua_gc(nint L, int what, int arg);

    public const int GcStop = 0;
    public const int GcRestart = 1;
    public const int GcCollect = 2;
    /// <summary>
    /// Whole kilobytes in use; GcCountB gives the remaining bytes, so 3 and 512 mean 3 * 1024 + 512
    /// = 3584.
    /// </summary>
    public const int GcCount = 3;
    public const int GcCountB = 4;
    public const int GcStep = 5;
    public const int GcIsRunning = 9;
}
