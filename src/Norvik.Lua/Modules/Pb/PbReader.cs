/*
 * Walks a span of wire data with one cursor, Position, which the read methods move past what they
 * consume. TryReadVarint reports failure as false; the other reads throw a LuaException whose
 * offset is built from Base and Position. Skip expects its tag to have been read already and steps
 * over the value, recursing through SkipGroup for nested groups.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>Reads protocol-buffer wire values; malformed values raise the library's messages (offsets 1-based).</summary>
public ref struct PbReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;

    public int Position { get; set; }

    /// <summary>Where these bytes start in the whole input, so that errors in a nested message give offsets in the input.</summary>
    public int Base { get; init; }

    public readonly bool AtEnd => Position >= _data.Length;

    /// <summary>Reads a varint; false (position unchanged) when it is incomplete or longer than 10 bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryReadVarint(out ulong value)
    {
        int p = Position;
        // One-byte values, such as the tags of fields 1 to 15, finish here; the loop sits in its
        // own method to keep this one small enough to inline.
        if (p < _data.Length && _data[p] < 0x80)
        {
            value = _data[p];
            Position = p + 1;
            return true;
        }
        return TryReadVarintSlow(out value);
    }

    private bool TryReadVarintSlow(out ulong value)
    {
        value = 0;
        int p = Position;
        // Each byte adds seven bits, lowest group first: AC 02 gives 44 + (2 << 7) = 300. The
        // tenth byte is shifted by 63, so only its lowest bit reaches the result.
        for (int shift = 0; shift < 70 && p < _data.Length; shift += 7)
        {
            byte b = _data[p++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                Position = p;
                return true;
            }
        }
        value = 0;
        return false;
    }

    public ulong ReadVarint()
    {
        if (!TryReadVarint(out ulong value))
            throw new LuaException($"invalid varint value at offset {Base + Position + 1}");
        return value;
    }

    public uint ReadFixed32()
    {
        if (_data.Length - Position < 4)
            throw new LuaException($"invalid fixed32 value at offset {Base + Position + 1}");
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(_data[Position..]);
        Position += 4;
        return value;
    }

    public ulong ReadFixed64()
    {
        if (_data.Length - Position < 8)
            throw new LuaException($"invalid fixed64 value at offset {Base + Position + 1}");
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_data[Position..]);
        Position += 8;
        return value;
    }

    /// <summary>Reads a length-delimited value.</summary>
    public ReadOnlySpan<byte> ReadBytes()
    {
        // The int.MaxValue bound keeps the casts to int below lossless.
        if (!TryReadVarint(out ulong length) || length > int.MaxValue)
            throw new LuaException($"invalid bytes length: {(int)length} (at offset {Base + Position + 1})");
        // Position is already past the length here, so the offset names the first content byte: 03
        // 61 62 reports length 3 at offset 2.
        if ((ulong)(_data.Length - Position) < length)
            throw new LuaException($"unfinished bytes (len {(int)length} at offset {Base + Position + 1})");
        // The result is a view into the input, not a copy.
        var bytes = _data.Slice(Position, (int)length);
        Position += (int)length;
        return bytes;
    }

    /// <summary>Skips a value of an unknown field (groups included, to their matching end).</summary>
    public void Skip(uint tag)
    {
        switch ((PbWireType)(tag & 7))
        {
            case PbWireType.Varint:
                ReadVarint();
                break;
            case PbWireType.Fixed64:
                ReadFixed64();
                break;
            case PbWireType.Bytes:
                ReadBytes();
                break;
            case PbWireType.Fixed32:
                ReadFixed32();
                break;
            case PbWireType.GroupStart:
                SkipGroup(tag >> 3);
                break;
            default:
                // A group end without an open group lands here too. Position is just after the
                // tag, so without + 1 the offset names the tag's last byte.
                throw new LuaException($"invalid wire type {tag & 7} at offset {Base + Position}");
        }
    }

    private void SkipGroup(uint number)
    {
        // The input decides the nesting depth, and a stack overflow would end the process instead
        // of raising a catchable error.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaException($"group nested too deep at offset {Base + Position}");
        while (true)
        {
            if (!TryReadVarint(out ulong tag))
                throw new LuaException($"unfinished group at offset {Base + Position + 1}");
            if ((tag & 7) == (ulong)PbWireType.GroupEnd)
            {
                // Inner groups consume their own end tags in Skip, so this one must carry the
                // number of this group: field 2 opens with 0x13 and closes with 0x14, and 0x14 >>
                // 3 is 2.
                if (tag >> 3 != number)
                    throw new LuaException($"unmatched group end at offset {Base + Position}");
                return;
            }
            Skip((uint)tag);
        }
    }
}
