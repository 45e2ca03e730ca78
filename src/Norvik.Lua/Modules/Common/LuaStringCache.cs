using System.Buffers.Binary;
using System.Numerics;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Common;

/// <summary>
/// Pushes short strings that repeat (JSON object keys, repeated values) from registry references
/// instead of creating them again: a hit is one registry read, without hashing the text into
/// Lua's string table, whose buckets and chains are cold in a large heap. Direct-mapped, so its
/// size is fixed; <see cref="Release"/> drops the references.
/// With <c>repeatsOnly</c> a text takes a slot only when it comes a second time in a row of that
/// slot's misses, so a stream of distinct texts (names, ids) passes by without costing a
/// reference each, and does not push out the texts that do repeat.
/// </summary>
internal sealed class LuaStringCache(LuaState state, bool repeatsOnly)
{
    private const int Slots = 1024;
    private const int MaxLength = 40;

    private readonly byte[]?[] _keys = new byte[Slots][];
    private readonly int[] _refs = new int[Slots];
    private readonly uint[] _candidates = new uint[Slots];
    private readonly nint _state = state.Machine.State.Handle;

    /// <summary>
    /// Pushes <paramref name="text"/> as a Lua string. <paramref name="hint"/> is the caller's
    /// guess of its slot (kept from an earlier push of the same role): a right guess skips the hash.
    /// <paramref name="held"/>: a <see cref="LuaCollectorPause"/> holds the collector, so new
    /// strings are made without the GC transition.
    /// </summary>
    public unsafe void Push(nint L, ReadOnlySpan<byte> text, ref int hint, bool held)
    {
        if (text.Length > MaxLength)
        {
            PushNew(L, text, held);
            return;
        }
        var guess = _keys[hint & (Slots - 1)];
        if (guess is not null && text.SequenceEqual(guess))
        {
            lua_rawgeti(L, RegistryIndex, _refs[hint & (Slots - 1)]);
            return;
        }
        uint hash = Hash(text);
        int slot = (int)(hash & (Slots - 1));
        hint = slot;
        var key = _keys[slot];
        if (key is not null && text.SequenceEqual(key))
        {
            lua_rawgeti(L, RegistryIndex, _refs[slot]);
            return;
        }
        PushNew(L, text, held);
        if (repeatsOnly && _candidates[slot] != (hash | 1))
        {
            _candidates[slot] = hash | 1;
            return;
        }
        if (key is not null)
            luaL_unref(L, RegistryIndex, _refs[slot]);
        lua_pushvalue(L, -1);
        _refs[slot] = luaL_ref(L, RegistryIndex);
        _keys[slot] = text.ToArray();
    }

    /// <summary>A word-at-a-time mix of the length and the bytes (the last word overlaps).</summary>
    private static uint Hash(ReadOnlySpan<byte> text)
    {
        ulong h = (ulong)text.Length * 0x9E3779B97F4A7C15;
        if (text.Length >= 8)
        {
            int k = 0;
            for (; k + 8 < text.Length; k += 8)
                h = (BitOperations.RotateLeft(h, 23) ^ BinaryPrimitives.ReadUInt64LittleEndian(text[k..])) * 0xFF51AFD7ED558CCD;
            h = (BitOperations.RotateLeft(h, 23) ^ BinaryPrimitives.ReadUInt64LittleEndian(text[^8..])) * 0xFF51AFD7ED558CCD;
        }
        else
        {
            ulong word = 0;
            for (int k = 0; k < text.Length; k++)
                word |= (ulong)text[k] << (8 * k);
            h = (h ^ word) * 0xFF51AFD7ED558CCD;
        }
        return (uint)(h >> 32) ^ (uint)h;
    }

    private static unsafe void PushNew(nint L, ReadOnlySpan<byte> text, bool held)
    {
        fixed (byte* p = text)
        {
            byte* bytes = p == null ? (byte*)&p : p;
            if (held)
                LuaBulkApi.PushLStringHeld(L, bytes, (nuint)text.Length);
            else
                lua_pushlstring(L, bytes, (nuint)text.Length);
        }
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
