using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// Pushes short strings that repeat (JSON object keys) from registry references instead of
/// creating them again: a hit is one registry read, without hashing the text into Lua's string
/// table. Direct-mapped, so its size is fixed; <see cref="Release"/> drops the references.
/// Used inside a <see cref="LuaCollectorPause"/>.
/// </summary>
internal sealed class LuaStringCache
{
    private const int Slots = 512;
    private const int MaxLength = 40;

    private readonly byte[]?[] _keys = new byte[Slots][];
    private readonly int[] _refs = new int[Slots];
    private readonly nint _state;

    public LuaStringCache(LuaState state) => _state = state.Machine.State.Handle;

    public unsafe void Push(nint L, ReadOnlySpan<byte> text)
    {
        if (text.Length > MaxLength)
        {
            PushNew(L, text);
            return;
        }
        uint hash = 2166136261;
        foreach (byte b in text)
            hash = (hash ^ b) * 16777619;
        int slot = (int)(hash & (Slots - 1));
        var key = _keys[slot];
        if (key is not null && text.SequenceEqual(key))
        {
            lua_rawgeti(L, RegistryIndex, _refs[slot]);
            return;
        }
        PushNew(L, text);
        if (key is not null)
            luaL_unref(L, RegistryIndex, _refs[slot]);
        lua_pushvalue(L, -1);
        _refs[slot] = luaL_ref(L, RegistryIndex);
        _keys[slot] = text.ToArray();
    }

    private static unsafe void PushNew(nint L, ReadOnlySpan<byte> text)
    {
        fixed (byte* p = text)
            LuaBulkApi.PushLString(L, p == null ? (byte*)&p : p, (nuint)text.Length);
    }

    public void Release()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (_keys[i] is null)
                continue;
            luaL_unref(_state, RegistryIndex, _refs[i]);
            _keys[i] = null;
        }
    }
}
