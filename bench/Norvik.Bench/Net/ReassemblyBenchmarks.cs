using BenchmarkDotNet.Attributes;
using Norvik.DevServer.GameServer;

namespace Norvik.Bench.Net;

/// <summary>
/// Reassembly and parsing of a received stream fed in 8,192-byte receives, against copying the
/// same bytes with Buffer.BlockCopy. Frames per second = frames / mean; allocation per message =
/// allocated / frames (one block per frame).
/// </summary>
[MemoryDiagnoser]
public class ReassemblyBenchmarks
{
    private const int ReceiveSize = 8192;

    private byte[] _stream = [];
    private byte[] _copyTarget = [];
    private byte[] _receive = [];
    private int _messages;

    /// <summary>"100000x64": 100,000 frames of 64-byte bodies; "1000x65536": 1,000 frames of 64 KB.</summary>
    [Params("100000x64", "1000x65536")]
    public string Shape { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        string[] parts = Shape.Split('x');
        int frames = int.Parse(parts[0]);
        var data = new byte[int.Parse(parts[1])];
        Random.Shared.NextBytes(data);
        var stream = new ByteBuffer();
        var blocks = new[] { new ServerBlock(1, "Bench.Msg", data) };
        for (int i = 0; i < frames; i++)
            ServerFrameWriter.Append(stream, 0, i, blocks);
        _stream = stream.ToBytes();
        _copyTarget = new byte[_stream.Length];
        _receive = new byte[ReceiveSize];
    }

    [Benchmark(Baseline = true)]
    public int BlockCopy()
    {
        for (int at = 0; at < _stream.Length; at += ReceiveSize)
            Buffer.BlockCopy(_stream, at, _copyTarget, at, Math.Min(ReceiveSize, _stream.Length - at));
        return _copyTarget[^1];
    }

    [Benchmark]
    public int ReassembleAndParse()
    {
        _messages = 0;
        var limits = FrameLimits.Default;
        // What the socket does with the messages: each receive's go into a batch of their own.
        MessageBatch batch = MessageBatch.Rent();
        var assembler = new FrameAssembler(new IncomingFrameReader((p, n, r, d) => batch.Add(p, n, r, d), limits), limits);
        for (int at = 0; at < _stream.Length; at += ReceiveSize)
        {
            int count = Math.Min(ReceiveSize, _stream.Length - at);
            // What the socket does: the receive lands in the reused array, then it is handed over.
            Buffer.BlockCopy(_stream, at, _receive, 0, count);
            assembler.OnReceive(_receive, count);
            _messages += batch.Count;
            // Returned as the main thread returns a batch it has read; the next receive fills another.
            MessageBatch.Return(batch);
            batch = MessageBatch.Rent();
        }
        MessageBatch.Return(batch);
        return _messages;
    }
}
