using System.Text;

namespace Norvik.DevServer.GameServer;

/// <summary>Frames that break one rule of the framing each, for testing how clients cope.</summary>
public static class DamagedFrames
{
    public static IReadOnlyList<string> Kinds { get; } = ["negative", "huge", "overlimit", "empty", "block", "name", "gzip", "bomb"];

    /// <summary>The bytes of a damaged frame of the given kind.</summary>
    public static byte[] Build(string kind, FrameLimits limits) => kind switch
    {
        "negative" => LengthOnly(-1),
        "huge" => LengthOnly(int.MaxValue),
        "overlimit" => LengthOnly(limits.MaxFrameLength + 1),
        "empty" => LengthOnly(0),
        "block" => BlockLongerThanFrame(),
        "name" => NameLongerThanBlock(),
        "gzip" => DamagedGzip(),
        "bomb" => GzipBomb(limits.MaxDecompressedSize),
        _ => throw new FormatException($"unknown damage kind \"{kind}\"; known: {string.Join(", ", Kinds)}"),
    };

    /// <summary>A length prefix and a few body bytes, so the receiver has more than 4 bytes to look at.</summary>
    private static byte[] LengthOnly(int length)
    {
        var frame = new ByteBuffer();
        frame.WriteInt(length);
        frame.WriteByte(0);
        return frame.ToBytes();
    }

    /// <summary>A plain frame whose only block claims more bytes than the frame holds.</summary>
    private static byte[] BlockLongerThanFrame()
    {
        var body = new ByteBuffer();
        body.WriteByte(0);
        body.WriteInt(1);
        body.WriteInt(1000);
        NamedBlock.Write(body, 1, "Broken", [1, 2, 3]);
        return Framed(body);
    }

    /// <summary>A plain frame whose block's name length runs past the block.</summary>
    private static byte[] NameLongerThanBlock()
    {
        var body = new ByteBuffer();
        body.WriteByte(0);
        body.WriteInt(1);
        body.WriteInt(NamedBlock.HeaderSize + 2);
        body.WriteInt(1);
        body.WriteUShort(200);
        body.WriteRawBytes("ab"u8);
        return Framed(body);
    }

    /// <summary>A frame flagged gzip whose stream is cut and has its inside overwritten.</summary>
    private static byte[] DamagedGzip()
    {
        byte[] good = ServerFrameWriter.Gzip(Encoding.UTF8.GetBytes(new string('x', 4000)));
        byte[] bad = good[..(good.Length / 2)];
        for (int i = 10; i < bad.Length; i++)
            bad[i] ^= 0x5A;
        var body = new ByteBuffer();
        body.WriteByte(IncomingFrameReader.GzipFlag);
        body.WriteRawBytes(bad);
        return Framed(body);
    }

    /// <summary>A small gzip frame holding a valid body one byte larger than the decompression limit.</summary>
    private static byte[] GzipBomb(int maxDecompressedSize)
    {
        int dataLength = maxDecompressedSize - 4 - 4 - NamedBlock.SizeOf("Bomb", 0) + 1;
        return ServerFrameWriter.Frame(IncomingFrameReader.GzipFlag, 1, new ServerBlock(1, "Bomb", new byte[dataLength]));
    }

    private static byte[] Framed(ByteBuffer frame)
    {
        var output = new ByteBuffer();
        output.WriteInt(frame.Length);
        output.WriteRawBytes(frame.AsSpan());
        return output.ToBytes();
    }
}
