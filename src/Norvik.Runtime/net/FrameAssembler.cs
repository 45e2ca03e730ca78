namespace Norvik;

/// <summary>Receives each complete frame cut from the stream: the bytes after its length prefix.</summary>
public interface IFrameHandler
{
    /// <summary>The segment is only valid during the call.</summary>
    void OnFrame(ArraySegment<byte> frame);
}

/// <summary>
/// Reassembles a TCP byte stream into frames, each a big-endian 32-bit length L followed by L
/// bytes. Bytes are kept until their frame is complete; 4 or fewer buffered bytes are never
/// examined further, even when they form a whole length prefix. One instance per connection and
/// one thread at a time (at most one receive is outstanding).
/// </summary>
public sealed class FrameAssembler
{
    private const int LengthPrefixSize = 4;

    private readonly ByteBuffer _receiveBuffer = new();
    private readonly IFrameHandler _handler;
    private readonly int _maxFrameLength;

    public FrameAssembler(IFrameHandler handler, FrameLimits limits)
    {
        _handler = handler;
        _maxFrameLength = limits.MaxFrameLength;
    }

    /// <summary>Bytes received and not yet handed out as part of a frame.</summary>
    public int BufferedBytes => _receiveBuffer.Length;

    /// <summary>
    /// Appends received bytes and hands every frame now complete to the handler, in order.
    /// A length prefix that is negative or beyond the limit throws <see cref="InvalidDataException"/>;
    /// so does anything the handler throws for a malformed frame. Either way the stream is lost.
    /// </summary>
    public void OnReceive(byte[] bytes, int length)
    {
        ByteBuffer buffer = _receiveBuffer;
        buffer.Position = buffer.Length;
        buffer.WriteRawBytes(bytes.AsSpan(0, length));
        buffer.Position = 0;

        int frames = 0;
        while (buffer.RemainingBytes > LengthPrefixSize)
        {
            int frameLength = buffer.ReadInt32();
            if (frameLength < 0 || frameLength > _maxFrameLength)
                throw new InvalidDataException(
                    $"frame length {frameLength} is outside 0..{_maxFrameLength} bytes: the stream is damaged");
            if (buffer.RemainingBytes < frameLength)
            {
                buffer.Position -= LengthPrefixSize;
                break;
            }
            int start = buffer.Position;
            // The frame is parsed in place; the handler copies out whatever it keeps.
            buffer.Position = start + frameLength;
            _handler.OnFrame(buffer.Segment(start, frameLength));
            frames++;
        }

        if (frames > 0)
            KeepUnreadTail(buffer);
    }

    /// <summary>Moves the unread bytes to the start of the buffer (compaction after a parsed frame).</summary>
    private static void KeepUnreadTail(ByteBuffer buffer)
    {
        int tail = buffer.RemainingBytes;
        if (tail == 0)
        {
            buffer.Clear();
            return;
        }
        ArraySegment<byte> rest = buffer.Segment(buffer.Position, tail);
        buffer.Clear();
        // Overlapping move to the front; span copies handle the overlap.
        buffer.WriteRawBytes(rest);
    }
}
