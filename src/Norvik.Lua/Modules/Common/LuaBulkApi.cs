using System.Runtime.InteropServices;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// The allocating Lua calls of the bulk decoders and encoders, without the GC transition.
/// Only valid inside a <see cref="LuaCollectorPause"/>: with Lua's collector stopped these calls
/// never run a collection step, so never a finalizer written in C#, and never call back at all.
/// </summary>
internal static unsafe class LuaBulkApi
{
    private const string Lib = "lua54";

    [DllImport(Lib, EntryPoint = "lua_createtable"), SuppressGCTransition] public static extern void CreateTable(nint L, int narr, int nrec);
    [DllImport(Lib, EntryPoint = "lua_pushlstring"), SuppressGCTransition] public static extern byte* PushLString(nint L, byte* s, nuint len);
    [DllImport(Lib, EntryPoint = "lua_rawset"), SuppressGCTransition] public static extern void RawSet(nint L, int idx);
    [DllImport(Lib, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static extern void RawSetI(nint L, int idx, long n);
    [DllImport(Lib, EntryPoint = "lua_next"), SuppressGCTransition] public static extern int Next(nint L, int idx);
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* ToLString(nint L, int idx, nuint* len);
}

/// <summary>
/// Stops Lua's collector for one bulk operation and afterwards does the collection work its
/// allocations owe, in one step (which may run finalizers, through an ordinary call). A
/// collector the scripts stopped themselves stays stopped.
/// </summary>
internal readonly ref struct LuaCollectorPause
{
    private const int GcStop = 0;
    private const int GcRestart = 1;
    private const int GcCount = 3;
    private const int GcStep = 5;
    private const int GcIsRunning = 9;

    private readonly nint _l;
    private readonly bool _wasRunning;
    private readonly int _startKb;

    public LuaCollectorPause(LuaState state)
    {
        _l = state.Handle;
        _wasRunning = Native.LuaApi.lua_gc(_l, GcIsRunning, 0) != 0;
        if (!_wasRunning)
            return;
        _startKb = Native.LuaApi.lua_gc(_l, GcCount, 0);
        Native.LuaApi.lua_gc(_l, GcStop, 0);
    }

    public void Dispose()
    {
        if (!_wasRunning)
            return;
        int grownKb = Native.LuaApi.lua_gc(_l, GcCount, 0) - _startKb;
        Native.LuaApi.lua_gc(_l, GcRestart, 0);
        if (grownKb > 0)
            Native.LuaApi.lua_gc(_l, GcStep, grownKb);
    }
}
