using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// Holds Lua's collector for one bulk operation that only creates the values it returns (a
/// decode): none of them is garbage, so the collector's steps during it would only mark the
/// growing result. On <see cref="Dispose"/> the collector runs again and is given the bytes
/// allocated meanwhile as one step, so its pace over the whole program stays what it was and a
/// loop of decodes still frees the results it drops. While the pause holds, allocating calls
/// never run a collection step, and with it no finalizer: the <see cref="LuaBulkApi"/> calls
/// named "Held" are sound then, as long as no Lua code runs in between (a hook could restart
/// the collector). A pause inside a pause (a hook that decodes) does nothing; a collector the
/// script had stopped stays stopped.
/// </summary>
internal readonly ref struct LuaCollectorPause
{
    private readonly nint _state;
    private readonly long _before;

    public LuaCollectorPause(nint L)
    {
        if (lua_gc(L, GcIsRunning, 0) == 0)
            return;
        lua_gc(L, GcStop, 0);
        _state = L;
        _before = lua_gc(L, GcCount, 0);
    }

    public void Dispose()
    {
        if (_state == 0)
            return;
        long grown = lua_gc(_state, GcCount, 0) - _before;
        lua_gc(_state, GcRestart, 0);
        if (grown > 0)
            lua_gc(_state, GcStep, (int)Math.Min(grown, int.MaxValue));
    }
}
