using KeraLua;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// What the pb modules of one machine share: the current state (made on first use, replaced by
/// <c>pb.state</c>) and the memory regions pb.unsafe handed out. Kept in the registry, so "pb"
/// and its sub-modules find the same one whichever is required first; every pb function has it
/// as upvalue 1.
/// </summary>
internal sealed class PbContext
{
    private const string RegistryKey = "norvik.pb.context";

    private PbState? _state;

    // Registry reference of the pb.State userdata of _state, once one was handed to a script.
    private int _stateRef;

    public PbState State => _state ??= new PbState();

    public PbRegions Regions { get; } = new();

    /// <summary>Pushes the machine's context, making it on first use.</summary>
    public static void Push(LuaState L)
    {
        if (L.RawGetField(RegistryIndex, RegistryKey) == LuaType.UserData)
            return;
        L.Pop(1);
        L.PushObject(new PbContext());
        L.PushCopy(-1);
        L.RawSetField(RegistryIndex, RegistryKey);
    }

    /// <summary>The context of the running pb function (its upvalue 1).</summary>
    public static PbContext Of(LuaState L) => (PbContext)L.ToObject(LuaState.Upvalue(1))!;

    /// <summary>Pushes the current state as pb.State userdata, the same userdata each time.</summary>
    public void PushState(LuaState L)
    {
        if (_stateRef == 0)
        {
            L.PushObject(State, PbStateApi.TypeName);
            _stateRef = luaL_ref(L.Handle, RegistryIndex);
        }
        L.RawGetIndex(RegistryIndex, _stateRef);
    }

    /// <summary>Makes the pb.State at <paramref name="index"/> current, or with null drops the current one.</summary>
    public void Install(LuaState L, PbState? state, int index)
    {
        if (_stateRef != 0)
            luaL_unref(L.Handle, RegistryIndex, _stateRef);
        _stateRef = 0;
        _state = state;
        if (state is null)
            return;
        L.PushCopy(index);
        _stateRef = luaL_ref(L.Handle, RegistryIndex);
    }

    /// <summary>Whether a state exists (pb.state with an argument returns nil when none was made yet).</summary>
    public bool HasState => _state is not null;
}
