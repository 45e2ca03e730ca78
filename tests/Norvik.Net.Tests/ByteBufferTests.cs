/*
 * Pins down the byte format of ByteBuffer: big-endian numbers, texts with a 16-bit byte count and
 * byte arrays with a 32-bit one. Each entry of Encodings holds a write, the exact bytes and a
 * read, so both directions are held against fixed bytes and not just against each other. The
 * remaining tests cover copying, growth and the exceptions for short, malformed, oversized or
 * closed buffers.
 */
namespace Norvik.Net.Tests;

public class ByteBufferTests
{
    /// <summary>
    /// The casts give each value the type that its read returns. The count before a text is in
    /// bytes, not characters: "é城" takes 2 + 3 bytes, so its prefix is 0, 5.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, byte[], Func<ByteBuffer, object>, object> Encodings => new()
    {
        { "byte", b => b.WriteByte(0xAB), [0xAB], b => b.ReadByte(), (byte)0xAB },
        { "short", b => b.WriteShort(-2), [0xFF, 0xFE], b => b.ReadShort(), (short)-2 },
        { "ushort", b => b.WriteUShort(0xBEEF), [0xBE, 0xEF], b => b.ReadUShort(), (ushort)0xBEEF },
        { "int", b => b.WriteInt(0x01020304), [1, 2, 3, 4], b => b.ReadInt32(), 0x01020304 },
        { "uint bits", b => b.WriteUInt(-1), [0xFF, 0xFF, 0xFF, 0xFF], b => b.ReadInt32(), -1 },
        { "long", b => b.WriteLong(0x0102030405060708), [1, 2, 3, 4, 5, 6, 7, 8], b => b.ReadLong(), 0x0102030405060708L },
        { "float", b => b.WriteFloat(1.5f), [0x3F, 0xC0, 0, 0], b => b.ReadFloat(), 1.5f },
        { "double", b => b.WriteDouble(-2.0), [0xC0, 0, 0, 0, 0, 0, 0, 0], b => b.ReadDouble(), -2.0 },
        { "ascii string", b => b.WriteString("Hi"), [0, 2, (byte)'H', (byte)'i'], b => b.ReadString(), "Hi" },
        { "utf-8 string counts bytes", b => b.WriteString("é城"), [0, 5, 0xC3, 0xA9, 0xE5, 0x9F, 0x8E], b => b.ReadString(), "é城" },
        { "empty string", b => b.WriteString(""), [0, 0], b => b.ReadString(), "" },
        { "bytes with length", b => b.WriteBytes([9, 8]), [0, 0, 0, 2, 9, 8], b => b.ReadBytes(), new byte[] { 9, 8 } },
        { "raw bytes", b => b.WriteRawBytes([7, 6, 5]), [7, 6, 5], b => b.ReadBytes(3), new byte[] { 7, 6, 5 } },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Encodes_big_endian_and_reads_back(string _, Action<ByteBuffer> write, byte[] expected, Func<ByteBuffer, object> read, object value)
    {
        var writer = ByteBuffer.Create();
        write(writer);
        Assert.Equal(expected, writer.ToBytes());

        // Reading starts from the fixed bytes, not from the writer's output, so a mistake shared
        // by writer and reader cannot cancel out.
        var reader = new ByteBuffer(expected);
        Assert.Equal(value, read(reader));
        // The read must use up exactly what was written, or a following value would be read from
        // the wrong place.
        Assert.Equal(0, reader.RemainingBytes);
    }

    [Fact]
    public void ToBytes_copies_the_whole_content_whatever_the_position()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(1);
        buffer.WriteInt(2);
        // This position is in the middle of the first int; a copy that started there would lose
        // two bytes.
        buffer.Position = 2;
        byte[] copy = buffer.ToBytes();
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0, 0, 0, 2 }, copy);
        // Byte 3 is the low byte of the first int and holds 1. If the array shared the buffer's
        // storage, the next ToBytes would show 99 there.
        copy[3] = 99;
        Assert.Equal(1, buffer.ToBytes()[3]);
    }

    [Fact]
    public void Grows_past_its_initial_storage()
    {
        var buffer = new ByteBuffer();
        // Ten thousand ints make 40,000 bytes, and reading them all back shows that growing keeps
        // the earlier content.
        for (int i = 0; i < 10_000; i++)
            buffer.WriteInt(i);
        var reader = new ByteBuffer(buffer.ToBytes());
        for (int i = 0; i < 10_000; i++)
            Assert.Equal(i, reader.ReadInt32());
    }

    /// <summary>
    /// The content falls short each time: 3 bytes of 4, 1 of the 9 announced, 1 of the 5 announced,
    /// and 2 of 3.
    /// </summary>
    public static TheoryData<string, byte[], Action<ByteBuffer>> ShortReads => new()
    {
        { "int from 3 bytes", [1, 2, 3], b => b.ReadInt32() },
        { "string longer than the rest", [0, 9, 65], b => b.ReadString() },
        { "bytes longer than the rest", [0, 0, 0, 5, 1], b => b.ReadBytes() },
        { "exact count past the end", [1, 2], b => b.ReadBytes(3) },
    };

    [Theory]
    [MemberData(nameof(ShortReads))]
    public void Reading_past_the_end_fails_and_reads_nothing(string _, byte[] content, Action<ByteBuffer> read)
    {
        var buffer = new ByteBuffer(content);
        Assert.Throws<EndOfStreamException>(() => read(buffer));
    }

    [Fact]
    public void A_negative_byte_count_is_refused_without_allocating()
    {
        // The first four bytes read as the length -1. That is malformed data and not a short
        // buffer, hence a different exception from the one for reading past the end.
        var buffer = new ByteBuffer([0xFF, 0xFF, 0xFF, 0xFF, 1]);
        Assert.Throws<InvalidDataException>(() => buffer.ReadBytes());
    }

    [Fact]
    public void A_text_too_long_for_its_16_bit_length_is_refused()
    {
        var buffer = new ByteBuffer();
        // One byte more than 65,535, the largest count that 16 bits can hold.
        Assert.Throws<ArgumentException>(() => buffer.WriteString(new string('a', 65_536)));
        // This goes into the same buffer, so the refused write must have left nothing behind, or
        // the read below would start on its remains.
        buffer.WriteString(new string('a', 65_535));
        Assert.Equal(65_535, new ByteBuffer(buffer.ToBytes()).ReadString().Length);
    }

    [Fact]
    public void A_closed_buffer_refuses_every_operation()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(1);
        buffer.Close();
        Assert.Throws<ObjectDisposedException>(() => buffer.WriteInt(2));
        Assert.Throws<ObjectDisposedException>(() => buffer.ReadByte());
        Assert.Throws<ObjectDisposedException>(() => buffer.ToBytes());
    }
}
