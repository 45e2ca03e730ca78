using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// Holds Lua's collector for one bulk operation that only creates the values it returns (a
/// decode): none of them is garbage, so the collector's steps during it would only mark the
/// growing result. The bytes allocated meanwhile stay owed to the collector and are paid as one
/// step when the next pause begins, so its pace over the whole program stays what it was (a
/// loop of decodes still frees the results it drops) while the owed work mostly meets results
/// the caller has dropped by then instead of marking the live one; at most one operation's
/// allocation is owed at any time. Restarting the collector drops the credit of its last step,
/// so the next allocation runs a whole step (microseconds): small operations, below
/// <see cref="MinBytes"/> of input, leave the collector running. While the collector is held
/// (<see cref="Holds"/>), allocating calls never run a collection step, and with it no
/// finalizer: the <see cref="LuaBulkApi"/> calls named "Held" are sound then, as long as no
/// Lua code runs in between (a hook could restart the collector). A pause inside a pause (a
/// hook that decodes) does nothing; a collector the script had stopped stays stopped.
/// </summary>
internal readonly ref struct LuaCollectorPause
{
    private readonly nint _state;
    private readonly long _before;
    private readonly LuaMachine? _machine;

    /// <summary>Inputs smaller than this (bytes) are not worth a pause.</summary>
    public const int MinBytes = 8192;

    /// <param name="size">The operation's input in bytes, for its expected allocation.</param>
    public LuaCollectorPause(LuaState state, int size)
    {
        nint L = state.Handle;
        if (lua_gc(L, GcIsRunning, 0) == 0)
        {
            Holds = true;
            return;
        }
        if (size < MinBytes)
            return;
        Holds = true;
        var machine = state.Machine;
        if (machine.CollectorDebt > 0)
        {
            lua_gc(L, GcStep, (int)Math.Min(machine.CollectorDebt, int.MaxValue));
            machine.CollectorDebt = 0;
        }
        lua_gc(L, GcStop, 0);
        _state = L;
        _machine = machine;
        _before = lua_gc(L, GcCount, 0);
    }

    /// <summary>The collector is stopped (by this pause, an outer one or the script).</summary>
    public bool Holds { get; }

    public void Dispose()
    {
        if (_state == 0)
            return;
        long grown = lua_gc(_state, GcCount, 0) - _before;
        lua_gc(_state, GcRestart, 0);
        if (grown > 0)
            _machine!.CollectorDebt += grown;
    }
}
