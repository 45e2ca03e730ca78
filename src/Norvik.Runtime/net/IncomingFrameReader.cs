using System.Buffers.Binary;

namespace Norvik;

/// <summary>
/// Parses one frame from the game server into messages. A frame is a compression flag (1 = the
/// rest is a gzip stream, anything else = plain) and a body: packet id (int32), then blocks until
/// the end, each a block length B (int32) and B bytes of <see cref="NamedBlock"/>. Every block
/// becomes a message carrying the frame's packet id, handed to the sink in order. Any
/// malformation throws <see cref="InvalidDataException"/>; blocks before it were already handed on.
/// </summary>
public sealed class IncomingFrameReader : IFrameHandler
{
    public const byte GzipFlag = 1;
    private const int PacketIdSize = 4;
    private const int BlockLengthSize = 4;

    private readonly MessageSink _onMessage;
    private readonly BoundedGzip _gzip;
    private readonly MessageNameCache _names = new();

    public IncomingFrameReader(MessageSink onMessage, FrameLimits limits)
    {
        _onMessage = onMessage;
        _gzip = new BoundedGzip(limits.MaxDecompressedSize);
    }

    public void OnFrame(ArraySegment<byte> frame)
    {
        if (frame.Count < 1)
            throw new InvalidDataException("an empty frame has no compression flag");
        byte flag = frame[0];
        ArraySegment<byte> rest = frame[1..];
        ReadBody(flag == GzipFlag ? _gzip.Inflate(rest) : rest);
    }

    private void ReadBody(ReadOnlySpan<byte> body)
    {
        if (body.Length < PacketIdSize)
            throw new InvalidDataException($"a frame body of {body.Length} bytes has no packet id");
        int packetId = BinaryPrimitives.ReadInt32BigEndian(body);
        ReadOnlySpan<byte> blocks = body[PacketIdSize..];
        while (!blocks.IsEmpty)
        {
            if (blocks.Length < BlockLengthSize)
                throw new InvalidDataException($"{blocks.Length} stray bytes after the last block of a frame");
            int blockLength = BinaryPrimitives.ReadInt32BigEndian(blocks);
            blocks = blocks[BlockLengthSize..];
            if (blockLength < 0 || blockLength > blocks.Length)
                throw new InvalidDataException(
                    $"a block length of {blockLength} bytes does not fit the {blocks.Length} bytes left in its frame");
            NamedBlock.Read(blocks[..blockLength], _names, out int reqId, out string msgName, out ReadOnlySpan<byte> data);
            _onMessage(packetId, msgName, reqId, data);
            blocks = blocks[blockLength..];
        }
    }
}
