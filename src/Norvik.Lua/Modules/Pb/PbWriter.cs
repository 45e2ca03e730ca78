/*
 * Encodes protocol-buffer wire values by appending them to an OutputBuffer. Tags and length
 * prefixes go through WriteVarint, seven bits per byte with the lowest group first. A nested value
 * is bracketed: BeginLength reserves one length byte and returns the start position, the caller
 * writes the content, and EndLength fills the length in. Nested pairs must close innermost first,
 * because EndLength may shift what follows its start.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>Writes protocol-buffer wire values into an <see cref="OutputBuffer"/>.</summary>
public readonly struct PbWriter(OutputBuffer output)
{
    public OutputBuffer Output { get; } = output;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarint(ulong value)
    {
        if (value < 0x80)
        {
            Output.Write((byte)value);
            return;
        }
        // Ten bytes hold any 64-bit value at seven bits each. 300 becomes AC 02: the low seven
        // bits with the continuation bit, then 300 >> 7 = 2.
        var span = Output.GetSpan(10);
        int n = 0;
        while (value >= 0x80)
        {
            span[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[n++] = (byte)value;
        Output.Advance(n);
    }

    public void WriteTag(int number, PbWireType wire) => WriteVarint(((ulong)(uint)number << 3) | (uint)wire);

    public void WriteFixed32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Output.GetSpan(4), value);
        Output.Advance(4);
    }

    public void WriteFixed64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Output.GetSpan(8), value);
        Output.Advance(8);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteVarint((ulong)bytes.Length);
        Output.Write(bytes);
    }

    /// <summary>Starts a length-delimited value whose length is not known yet; one byte is reserved for it.</summary>
    public int BeginLength()
    {
        Output.Write(0);
        return Output.Length;
    }

    /// <summary>Writes the length of everything since <paramref name="start"/>, moving the content when it needs more than one byte.</summary>
    public void EndLength(int start)
    {
        int length = Output.Length - start;
        int size = VarintSize((ulong)length);
        if (size > 1)
            Output.Insert(start, size - 1);
        // The span is taken only after the insert, which shifts the content. A length of 300 needs
        // two bytes, so one is inserted and the prefix starts at start - 1.
        var span = Output.Slice(start - 1, size);
        ulong value = (ulong)length;
        for (int i = 0; i < size - 1; i++)
        {
            span[i] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[size - 1] = (byte)value;
    }

    public static int VarintSize(ulong value)
    {
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    /// <summary>
    /// The arithmetic shift gives all ones for negatives, so 0, -1, 1 map to 0, 1, 2 and small
    /// magnitudes stay short.
    /// </summary>
    public static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    public static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);
}
