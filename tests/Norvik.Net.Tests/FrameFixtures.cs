/*
 * Builds streams of server frames and records the messages that a frame reader makes of them, so
 * that tests can compare the two. RecordingReader wires an assembler to a reader whose callback
 * fills Messages, and Feed hands it a stream in pieces. MixedStream supplies such a stream
 * together with the messages expected from it, in order.
 */
using System.Text;
using Norvik.DevServer.GameServer;

namespace Norvik.Net.Tests;

/// <summary>Received messages in a comparable form.</summary>
public readonly record struct Received(int PacketId, string MsgName, int ReqId, string Data)
{
    /// <summary>
    /// Hex text makes the record's equality compare content, whereas two byte arrays would be equal
    /// only if they were the same object.
    /// </summary>
    public static Received Of(Message m) => new(m.PacketId, m.MsgName, m.ReqId, Convert.ToHexString(m.Data));

    public static Received Of(int packetId, string msgName, int reqId, byte[] data) =>
        new(packetId, msgName, reqId, Convert.ToHexString(data));
}

/// <summary>A frame reader over a list, fed the way a socket would feed it.</summary>
public sealed class RecordingReader
{
    public RecordingReader(FrameLimits? limits = null)
    {
        limits ??= FrameLimits.Default;
        // The data is turned into text inside the callback, so a recorded message does not depend
        // on the reader's buffer afterwards.
        Assembler = new FrameAssembler(new IncomingFrameReader((p, n, r, d) => Messages.Add(Received.Of(p, n, r, d.ToArray())), limits), limits);
    }

    public List<Received> Messages { get; } = [];

    public FrameAssembler Assembler { get; }

    /// <summary>Feeds the stream in pieces of the given sizes (the last piece takes the rest).</summary>
    public void Feed(byte[] stream, IEnumerable<int> pieceSizes)
    {
        int at = 0;
        foreach (int size in pieceSizes)
        {
            if (at >= stream.Length)
                break;
            // The last piece is cut to what is left: ten bytes with sizes 4, 4, 4 go in as 4, 4
            // and 2.
            int count = Math.Min(size, stream.Length - at);
            Assembler.OnReceive(stream[at..(at + count)], count);
            at += count;
        }
        // This runs when the sizes add up to less than the stream: ten bytes with the single size
        // 4 go in as 4 and 6.
        if (at < stream.Length)
            Assembler.OnReceive(stream[at..], stream.Length - at);
    }

    /// <summary>
    /// With no sizes the loop does nothing and the whole stream goes in as one piece; an empty
    /// stream feeds nothing.
    /// </summary>
    public void Feed(byte[] stream) => Feed(stream, []);
}

public static class FrameFixtures
{
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Frames of every shape, concatenated, with the messages they must yield.</summary>
    public static (byte[] Stream, List<Received> Expected) MixedStream()
    {
        var stream = new ByteBuffer();
        var expected = new List<Received>();

        // Each call appends one frame, but expects one message per block, all with the frame's
        // packet id.
        void Add(byte flag, int packetId, params ServerBlock[] blocks)
        {
            ServerFrameWriter.Append(stream, flag, packetId, blocks);
            expected.AddRange(blocks.Select(b => Received.Of(packetId, b.MsgName, b.ReqId, b.Data)));
        }

        Add(0, 7, new ServerBlock(1, "Login", Utf8("hello")));
        // One frame yields three messages with packet id 8, the last of them without data.
        Add(0, 8, new ServerBlock(2, "A", [1]), new ServerBlock(3, "B", [2, 2]), new ServerBlock(4, "C", []));
        Add(1, 9, new ServerBlock(5, "Zipped", Utf8(new string('z', 3000))));
        Add(2, 10, new ServerBlock(6, "城堡.更新", [0xFF, 0x00]));
        // Negative ids, an empty name and no data must all come through unchanged.
        Add(0, -1, new ServerBlock(-7, "", []));
        Add(1, 11, new ServerBlock(8, "Z1", [1, 2, 3]), new ServerBlock(9, "Z2", Utf8("two")));
        return (stream.ToBytes(), expected);
    }
}
