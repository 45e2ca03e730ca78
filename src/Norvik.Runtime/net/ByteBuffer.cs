using System.Buffers.Binary;
using System.Text;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// A growable in-memory byte stream with one read/write position. Every multi-byte number is
/// written and read big-endian (network order) whatever the processor's order. Texts are an
/// unsigned 16-bit UTF-8 byte count followed by the UTF-8 bytes. Used by the game-server framing
/// and exposed to scripts as a general encoder and decoder.
/// Scripts make one with <c>ByteBuffer()</c> or <c>ByteBuffer(bytes)</c>; byte arrays are Lua strings.
/// </summary>
[LuaExposed]
public sealed class ByteBuffer
{
    private const int InitialCapacity = 256;

    private byte[] _data;
    private int _length;
    private int _position;
    private bool _closed;

    /// <summary>An empty buffer for writing.</summary>
    public ByteBuffer()
    {
        _data = new byte[InitialCapacity];
    }

    /// <summary>
    /// A buffer over the given bytes (not copied), positioned at their start, for reading.
    /// </summary>
    public ByteBuffer(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _length = data.Length;
    }

    public static ByteBuffer Create() => new();

    /// <summary>Bytes in the stream, whatever the position.</summary>
    public int Length => _length;

    /// <summary>The read/write position; may be set anywhere from 0 to <see cref="Length"/>.</summary>
    public int Position
    {
        get => _position;
        set
        {
            EnsureOpen();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, _length);
            _position = value;
        }
    }

    /// <summary>Unread bytes after the position.</summary>
    public int RemainingBytes => _length - _position;

    /// <summary>Empties the stream (length and position 0), keeping its storage for reuse.</summary>
    public void Clear()
    {
        EnsureOpen();
        _length = 0;
        _position = 0;
    }

    // ---- writing -------------------------------------------------------------------------

    public void WriteByte(byte v) => Reserve(1)[0] = v;

    public void WriteShort(short v) => BinaryPrimitives.WriteInt16BigEndian(Reserve(2), v);

    public void WriteUShort(ushort v) => BinaryPrimitives.WriteUInt16BigEndian(Reserve(2), v);

    public void WriteInt(int v) => BinaryPrimitives.WriteInt32BigEndian(Reserve(4), v);

    /// <summary>Writes the bits of a signed int as an unsigned 32-bit number.</summary>
    public void WriteUInt(int v) => BinaryPrimitives.WriteUInt32BigEndian(Reserve(4), unchecked((uint)v));

    public void WriteLong(long v) => BinaryPrimitives.WriteInt64BigEndian(Reserve(8), v);

    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleBigEndian(Reserve(4), v);

    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleBigEndian(Reserve(8), v);

    /// <summary>
    /// Writes the UTF-8 byte count as an unsigned 16-bit number, then the bytes. A text of more
    /// than 65,535 UTF-8 bytes cannot be read back and is refused rather than written with a
    /// wrapped count that would desynchronise every later read.
    /// </summary>
    public void WriteString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        int count = Encoding.UTF8.GetByteCount(v);
        WriteUShort(CheckedShortLength(count));
        Encoding.UTF8.GetBytes(v, Reserve(count));
    }

    /// <summary>Writes a 32-bit length, then the bytes.</summary>
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteInt(v.Length);
        WriteRawBytes(v);
    }

    /// <summary>Writes the bytes only.</summary>
    public void WriteRawBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteRawBytes(v.AsSpan());
    }

    [LuaHidden]
    public void WriteRawBytes(ReadOnlySpan<byte> v) => v.CopyTo(Reserve(v.Length));

    /// <summary>The 16-bit length field for a text of the given UTF-8 byte count.</summary>
    public static ushort CheckedShortLength(int utf8ByteCount)
    {
        if (utf8ByteCount > ushort.MaxValue)
            throw new ArgumentException($"a text of {utf8ByteCount} UTF-8 bytes does not fit a 16-bit length");
        return (ushort)utf8ByteCount;
    }

    // ---- reading -------------------------------------------------------------------------

    public byte ReadByte() => Take(1)[0];

    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16BigEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(Take(8));

    public string ReadString()
    {
        int count = ReadUShort();
        return Encoding.UTF8.GetString(Take(count));
    }

    /// <summary>Reads a 32-bit length, then that many bytes.</summary>
    public byte[] ReadBytes()
    {
        int count = ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"negative byte count {count}");
        return ReadBytes(count);
    }

    /// <summary>Reads exactly <paramref name="len"/> bytes.</summary>
    public byte[] ReadBytes(int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        return Take(len).ToArray();
    }

    // ---- whole stream --------------------------------------------------------------------

    /// <summary>A copy of the whole stream content, whatever the position.</summary>
    public byte[] ToBytes()
    {
        EnsureOpen();
        return _data.AsSpan(0, _length).ToArray();
    }

    /// <summary>The stream content without copying; valid until the next write.</summary>
    [LuaHidden]
    public ReadOnlySpan<byte> AsSpan()
    {
        EnsureOpen();
        return _data.AsSpan(0, _length);
    }

    /// <summary>
    /// The stored bytes from <paramref name="offset"/> on, as a segment of the storage array
    /// (no copy); valid until the next write.
    /// </summary>
    internal ArraySegment<byte> Segment(int offset, int count)
    {
        EnsureOpen();
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)offset + count, _length);
        return new ArraySegment<byte>(_data, offset, count);
    }

    /// <summary>Writes go straight to memory; kept for scripts written against a buffered writer.</summary>
    public void Flush() => EnsureOpen();

    /// <summary>Releases the storage; every later operation fails.</summary>
    public void Close()
    {
        _closed = true;
        _data = [];
        _length = 0;
        _position = 0;
    }

    // ---- internals -----------------------------------------------------------------------

    /// <summary>Makes room for <paramref name="count"/> bytes at the position and moves past them.</summary>
    private Span<byte> Reserve(int count)
    {
        EnsureOpen();
        int end = _position + count;
        if (end > _data.Length)
            Grow(end);
        Span<byte> slot = _data.AsSpan(_position, count);
        _position = end;
        if (end > _length)
            _length = end;
        return slot;
    }

    private void Grow(int needed)
    {
        // Doubling keeps appends amortised O(1); Array.MaxLength bounds the growth.
        int capacity = (int)Math.Min(Array.MaxLength, Math.Max((long)needed, Math.Max(InitialCapacity, (long)_data.Length * 2)));
        if (capacity < needed)
            throw new OutOfMemoryException("byte buffer would exceed the largest array");
        Array.Resize(ref _data, capacity);
    }

    /// <summary>The next <paramref name="count"/> unread bytes; fails when fewer remain.</summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        EnsureOpen();
        if (count > _length - _position)
            ThrowEndOfStream(count);
        ReadOnlySpan<byte> slot = _data.AsSpan(_position, count);
        _position += count;
        return slot;
    }

    private static void ThrowEndOfStream(int count) =>
        throw new EndOfStreamException($"reading {count} bytes past the end of the buffer");

    private void EnsureOpen()
    {
        if (_closed)
            throw new ObjectDisposedException(nameof(ByteBuffer));
    }
}
