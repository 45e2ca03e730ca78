using System.IO.Compression;

namespace Norvik.DevServer.GameServer;

/// <summary>One named block of a frame sent to a client.</summary>
public readonly record struct ServerBlock(int ReqId, string MsgName, byte[] Data);

/// <summary>
/// Composes frames in the server-to-client direction: length L (int32), compression flag, then
/// the body (packet id, then each block as its length and a <see cref="NamedBlock"/>), gzipped
/// when the flag is 1.
/// </summary>
public static class ServerFrameWriter
{
    private const int LengthPrefixSize = 4;

    /// <summary>Where the packet id sits in a plain frame: after the length and the flag.</summary>
    public const int PacketIdOffset = LengthPrefixSize + 1;

    /// <summary>Appends one frame to <paramref name="output"/> at its position.</summary>
    public static void Append(ByteBuffer output, byte flag, int packetId, IReadOnlyList<ServerBlock> blocks)
    {
        if (flag == IncomingFrameReader.GzipFlag)
        {
            var body = new ByteBuffer();
            WriteBody(body, packetId, blocks);
            byte[] compressed = Gzip(body.AsSpan());
            output.WriteInt(1 + compressed.Length);
            output.WriteByte(flag);
            output.WriteRawBytes(compressed);
            return;
        }

        int lengthAt = output.Position;
        output.WriteInt(0);
        output.WriteByte(flag);
        WriteBody(output, packetId, blocks);
        PatchLength(output, lengthAt);
    }

    /// <summary>One frame as its own byte array.</summary>
    public static byte[] Frame(byte flag, int packetId, params ServerBlock[] blocks)
    {
        var output = new ByteBuffer();
        Append(output, flag, packetId, blocks);
        return output.ToBytes();
    }

    /// <summary>A gzip member of the bytes, as a peer would send in a flagged frame.</summary>
    public static byte[] Gzip(ReadOnlySpan<byte> bytes)
    {
        using var compressed = new MemoryStream();
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(bytes);
        return compressed.ToArray();
    }

    private static void WriteBody(ByteBuffer output, int packetId, IReadOnlyList<ServerBlock> blocks)
    {
        output.WriteInt(packetId);
        foreach (ServerBlock block in blocks)
        {
            output.WriteInt(NamedBlock.SizeOf(block.MsgName, block.Data.Length));
            NamedBlock.Write(output, block.ReqId, block.MsgName, block.Data);
        }
    }

    /// <summary>Fills in the length prefix written as a placeholder at <paramref name="lengthAt"/>.</summary>
    private static void PatchLength(ByteBuffer output, int lengthAt)
    {
        int end = output.Position;
        output.Position = lengthAt;
        output.WriteInt(end - lengthAt - LengthPrefixSize);
        output.Position = end;
    }
}
