/*
 * Checks how received bytes become messages and how an outgoing request is laid out, in memory and
 * without sockets. The reading tests build frames with ServerFrameWriter or by hand, feed them to
 * a RecordingReader in chosen pieces and compare its Messages; two drive a FrameAssembler directly
 * and look at frame sizes alone. An incoming frame is a four-byte big-endian length, a flag byte,
 * a four-byte packet id and then blocks, each with its own length, request id, two-byte name
 * length, name and data. A length counts what follows it, not itself.
 */
using Norvik.DevServer.GameServer;
using static Norvik.Net.Tests.FrameFixtures;

namespace Norvik.Net.Tests;

public class FramingTests
{
    [Fact]
    public void Every_two_piece_split_of_the_stream_yields_the_same_messages()
    {
        var (stream, expected) = MixedStream();
        // Both ends are included, so a first piece that is empty and one that holds the whole
        // stream are tried too. A cut may fall inside a length prefix, a header or a name.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var reader = new RecordingReader();
            reader.Feed(stream, [cut]);
            Assert.Equal(expected, reader.Messages);
            Assert.Equal(0, reader.Assembler.BufferedBytes);
        }
    }

    /// <summary>
    /// Each array lists the sizes of successive receives. An empty array sets no cut, so the stream
    /// arrives in one go.
    /// </summary>
    public static TheoryData<string, int[]> Chunkings => new()
    {
        { "single bytes", Enumerable.Repeat(1, 100_000).ToArray() },
        { "three bytes", Enumerable.Repeat(3, 40_000).ToArray() },
        { "8192-byte receives", Enumerable.Repeat(8192, 100).ToArray() },
        { "seeded random sizes", RandomSizes(seed: 42) },
        { "one receive", [] },
    };

    [Theory]
    [MemberData(nameof(Chunkings))]
    public void Any_chunking_of_the_stream_yields_the_messages_in_order(string _, int[] pieces)
    {
        var (stream, expected) = MixedStream();
        var reader = new RecordingReader();
        reader.Feed(stream, pieces);
        Assert.Equal(expected, reader.Messages);
    }

    [Fact]
    public void Four_or_fewer_buffered_bytes_are_never_parsed_even_as_a_whole_length_prefix()
    {
        var frames = new List<int>();
        var assembler = new FrameAssembler(new FrameSizes(frames), FrameLimits.Default);

        // Four zero bytes already announce a frame of length 0, yet nothing is parsed until more
        // than four bytes are buffered. The fifth byte releases the empty frame and is not part of
        // it, so one byte stays behind.
        assembler.OnReceive([0, 0, 0, 0], 4);
        Assert.Empty(frames);
        Assert.Equal(4, assembler.BufferedBytes);

        assembler.OnReceive([0xAA], 1);
        Assert.Equal([0], frames);
        Assert.Equal(1, assembler.BufferedBytes);
    }

    [Fact]
    public void A_complete_frame_followed_by_a_bare_length_prefix_keeps_the_prefix_for_later()
    {
        var frames = new List<int>();
        var assembler = new FrameAssembler(new FrameSizes(frames), FrameLimits.Default);
        // The first frame uses six of the ten bytes: a prefix saying 2 and two sevens. The other
        // four are the prefix of a one-byte frame, which must survive until the 9 arrives in the
        // next receive.
        assembler.OnReceive([0, 0, 0, 2, 7, 7, 0, 0, 0, 1], 10);
        Assert.Equal([2], frames);
        Assert.Equal(4, assembler.BufferedBytes);

        assembler.OnReceive([9], 1);
        Assert.Equal([2, 1], frames);
        Assert.Equal(0, assembler.BufferedBytes);
    }

    [Fact]
    public void A_frame_cut_short_waits_for_its_last_byte()
    {
        byte[] frame = ServerFrameWriter.Frame(0, 3, new ServerBlock(1, "Wait", [1, 2, 3]));
        var reader = new RecordingReader();
        reader.Feed(frame[..^1]);
        Assert.Empty(reader.Messages);
        // The count includes the four-byte prefix, because an incomplete frame stays in the buffer
        // whole.
        Assert.Equal(frame.Length - 1, reader.Assembler.BufferedBytes);
        reader.Feed(frame[^1..]);
        Assert.Equal([Received.Of(3, "Wait", 1, [1, 2, 3])], reader.Messages);
    }

    [Fact]
    public void Two_frames_in_one_receive_yield_all_their_messages_in_order()
    {
        // Blocks of one frame share its packet id and keep their own request ids: Second and Third
        // both arrive with packet id 2, under requests 20 and 21.
        byte[] stream =
        [
            .. ServerFrameWriter.Frame(0, 1, new ServerBlock(10, "First", [1])),
            .. ServerFrameWriter.Frame(0, 2, new ServerBlock(20, "Second", [2]), new ServerBlock(21, "Third", [3])),
        ];
        var reader = new RecordingReader();
        reader.Feed(stream);
        Assert.Equal(
            [Received.Of(1, "First", 10, [1]), Received.Of(2, "Second", 20, [2]), Received.Of(2, "Third", 21, [3])],
            reader.Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(0xFF)]
    public void Only_flag_1_means_gzip(byte flag)
    {
        // Packet id 5, then a block of 8 bytes: request id 9 (4), name length 1 (2), the name (1)
        // and one data byte (1). With the flag in front the frame length is 17.
        byte[] body = [0, 0, 0, 5, 0, 0, 0, 8, 0, 0, 0, 9, 0, 1, (byte)'N', 0xEE];
        byte[] frame = [0, 0, 0, (byte)(body.Length + 1), flag, .. body];
        var reader = new RecordingReader();
        reader.Feed(frame);
        Assert.Equal([Received.Of(5, "N", 9, [0xEE])], reader.Messages);
    }

    [Fact]
    public void Flag_1_frames_are_inflated_before_parsing()
    {
        byte[] body = [0, 0, 0, 5, 0, 0, 0, 8, 0, 0, 0, 9, 0, 1, (byte)'N', 0xEE];
        byte[] compressed = ServerFrameWriter.Gzip(body);
        var frame = new ByteBuffer();
        // The length covers the flag byte as well as the compressed body, hence the extra 1. The
        // prefix and the flag themselves are not compressed.
        frame.WriteInt(compressed.Length + 1);
        frame.WriteByte(1);
        frame.WriteRawBytes(compressed);
        var reader = new RecordingReader();
        reader.Feed(frame.ToBytes());
        Assert.Equal([Received.Of(5, "N", 9, [0xEE])], reader.Messages);
    }

    [Fact]
    public void A_non_ascii_name_is_counted_in_utf8_bytes_both_ways()
    {
        // "城" is 3 bytes of UTF-8: the length field says 3, not 1.
        byte[] incoming = [0, 0, 0, 18, 0, 0, 0, 0, 4, 0, 0, 0, 9, 0, 0, 0, 1, 0, 3, 0xE5, 0x9F, 0x8E];
        var reader = new RecordingReader();
        reader.Feed(incoming);
        Assert.Equal([Received.Of(4, "城", 1, [])], reader.Messages);

        var writer = new ByteBuffer();
        // A request has neither flag nor packet id: length, request id, name length, name, body.
        // Here the length is 4 + 2 + 3 + 1 = 10.
        OutgoingFrame.Compose(writer, [0x42], "城", 0x01020304);
        Assert.Equal(new byte[] { 0, 0, 0, 10, 1, 2, 3, 4, 0, 3, 0xE5, 0x9F, 0x8E, 0x42 }, writer.ToBytes());
    }

    [Fact]
    public void An_outgoing_frame_is_laid_out_byte_for_byte()
    {
        var writer = new ByteBuffer();
        // Compose must discard what the writer already holds: 12345 does not appear in the
        // expected bytes. The length is 4 + 2 + 2 + 3 = 11, and -2 is written as FF FF FF FE.
        writer.WriteInt(12345);
        OutgoingFrame.Compose(writer, [9, 8, 7], "Hi", -2);
        Assert.Equal(new byte[] { 0, 0, 0, 11, 0xFF, 0xFF, 0xFF, 0xFE, 0, 2, (byte)'H', (byte)'i', 9, 8, 7 }, writer.ToBytes());
    }

    public static TheoryData<string, byte[]> DamagedStreams()
    {
        var limits = FrameLimits.Default;
        var data = new TheoryData<string, byte[]>();
        foreach (string kind in DamagedFrames.Kinds)
            data.Add(kind, DamagedFrames.Build(kind, limits));
        // The hand-made cases have a correct frame length, so they get past the assembler and must
        // fail in the parsing of the content. Here the flag leaves two bytes where the packet id
        // needs four.
        data.Add("no packet id", [0, 0, 0, 3, 0, 1, 2]);
        // A block needs at least six bytes, for the request id and the name length; this one
        // announces three.
        data.Add("block shorter than its header", [0, 0, 0, 12, 0, 0, 0, 0, 1, 0, 0, 0, 3, 1, 2, 3]);
        data.Add("stray bytes after the last block", [0, 0, 0, 7, 0, 0, 0, 0, 1, 0, 0]);
        data.Add("negative block length", [0, 0, 0, 9, 0, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF]);
        byte[] cutGzip = ServerFrameWriter.Frame(1, 1, new ServerBlock(1, "Cut", new byte[100]));
        // The last eight bytes of a gzip stream are its checksum and size. The slice drops them
        // along with the old prefix, and the new length is reduced to match, so the frame is
        // complete but its gzip data is not. The body is small enough for the length to fit in one
        // byte.
        data.Add("gzip stream without its trailer", [0, 0, 0, (byte)(cutGzip.Length - 4 - 8), .. cutGzip[4..^8]]);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void A_damaged_stream_raises_invalid_data(string _, byte[] stream)
    {
        var reader = new RecordingReader();
        Assert.Throws<InvalidDataException>(() => reader.Feed(stream));
        Assert.Empty(reader.Messages);
    }

    [Fact]
    public void The_limits_are_settings_not_constants()
    {
        // The frame lengths are 57 for the first (1 flag + 4 id + 4 block length + 6 header + 2
        // name + 40 data), within 64, and 79 for the second. The third inflates to 117 bytes, over
        // the 100 allowed.
        var small = new FrameLimits(maxFrameLength: 64, maxDecompressedSize: 100);
        byte[] fits = ServerFrameWriter.Frame(0, 1, new ServerBlock(1, "ok", new byte[40]));
        byte[] tooLong = ServerFrameWriter.Frame(0, 1, new ServerBlock(1, "long", new byte[60]));
        byte[] inflatesTooFar = ServerFrameWriter.Frame(1, 1, new ServerBlock(1, "zip", new byte[100]));

        var reader = new RecordingReader(small);
        reader.Feed(fits);
        Assert.Single(reader.Messages);
        Assert.Throws<InvalidDataException>(() => new RecordingReader(small).Feed(tooLong));
        var bomb = Assert.Throws<InvalidDataException>(() => new RecordingReader(small).Feed(inflatesTooFar));
        // The number in the message shows that the inflated size was refused, not the length of
        // the frame.
        Assert.Contains("100 bytes", bomb.Message);
    }

    [Fact]
    public void An_announced_oversized_frame_fails_before_its_bytes_arrive()
    {
        var reader = new RecordingReader(new FrameLimits(1000, 1000));
        // The prefix announces 0x1000 = 4096 bytes against a limit of 1000. The fifth byte is
        // needed because a bare prefix is not looked at.
        Assert.Throws<InvalidDataException>(() => reader.Feed([0, 0, 0x10, 0, 0]));
    }

    private static int[] RandomSizes(int seed)
    {
        var random = new Random(seed);
        // Sizes run from 1 to 39, as the upper bound of Next is exclusive. The fixed seed repeats
        // the same cuts on every run, so a failure can be reproduced.
        return Enumerable.Range(0, 5000).Select(_ => random.Next(1, 40)).ToArray();
    }

    private sealed class FrameSizes(List<int> sizes) : IFrameHandler
    {
        public void OnFrame(ArraySegment<byte> frame) => sizes.Add(frame.Count);
    }
}

public class MessageNameTests
{
    [Fact]
    public void Names_decode_right_however_often_and_in_whatever_order_they_come()
    {
        // The last three cover a name of length zero, one whose byte count differs from its
        // character count, and one whose length needs both bytes of the length field.
        string[] names = [.. Enumerable.Range(0, 1000).Select(i => $"Module{i % 37}.Action{i}"), "", "ü", new string('n', 300)];
        var stream = new ByteBuffer();
        // Three rounds make each name come back after a thousand others, which would expose a
        // decoder that confuses a name with one it met earlier.
        for (int round = 0; round < 3; round++)
        {
            foreach (string name in names)
                ServerFrameWriter.Append(stream, 0, round, [new ServerBlock(round, name, [])]);
        }
        var reader = new RecordingReader();
        reader.Feed(stream.ToBytes(), Enumerable.Repeat(8192, 1000));
        Assert.Equal(Enumerable.Range(0, 3).SelectMany(_ => names), reader.Messages.Select(m => m.MsgName));
    }
}
