using System.Buffers.Binary;
using System.Text;

namespace Norvik;

/// <summary>
/// The named unit both directions of the game-server framing carry: request id (int32), name
/// length k (uint16), the name (k bytes of UTF-8), then the data up to the end of the unit.
/// An outgoing frame is one such unit behind its length prefix; an incoming frame holds one or
/// more, each behind a block length.
/// </summary>
public static class NamedBlock
{
    /// <summary>Bytes of a unit before its name: request id and name length.</summary>
    public const int HeaderSize = 6;

    /// <summary>Appends a unit: request id, name length and name, then the data.</summary>
    public static void Write(ByteBuffer buffer, int reqId, string msgName, ReadOnlySpan<byte> data)
    {
        buffer.WriteInt(reqId);
        buffer.WriteString(msgName);
        buffer.WriteRawBytes(data);
    }

    /// <summary>Bytes <see cref="Write"/> produces for this name and data length.</summary>
    public static int SizeOf(string msgName, int dataLength) =>
        HeaderSize + Encoding.UTF8.GetByteCount(msgName) + dataLength;

    /// <summary>
    /// Reads a whole unit. A unit shorter than its header, or a name longer than the rest of the
    /// unit, throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> unit, out int reqId, out string msgName, out ReadOnlySpan<byte> data) =>
        Read(unit, null, out reqId, out msgName, out data);

    /// <summary>As the public form; names are decoded through <paramref name="names"/> when given.</summary>
    internal static void Read(ReadOnlySpan<byte> unit, MessageNameCache? names, out int reqId, out string msgName, out ReadOnlySpan<byte> data)
    {
        if (unit.Length < HeaderSize)
            throw new InvalidDataException($"a block of {unit.Length} bytes is shorter than its {HeaderSize}-byte header");
        reqId = BinaryPrimitives.ReadInt32BigEndian(unit);
        int nameLength = BinaryPrimitives.ReadUInt16BigEndian(unit[4..]);
        if (nameLength > unit.Length - HeaderSize)
            throw new InvalidDataException(
                $"a message name of {nameLength} bytes is longer than the {unit.Length - HeaderSize} bytes left in its block");
        ReadOnlySpan<byte> name = unit.Slice(HeaderSize, nameLength);
        msgName = names is null ? Encoding.UTF8.GetString(name) : names.Decode(name);
        data = unit[(HeaderSize + nameLength)..];
    }
}
