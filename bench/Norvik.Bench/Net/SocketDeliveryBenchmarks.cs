using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Norvik.DevServer.GameServer;
using Norvik.Lua;

namespace Norvik.Bench.Net;

/// <summary>
/// End to end on loopback: the development server (its own process) pushes 200,000 small
/// messages; the main thread runs frames that deliver them to a Lua "OnSocket" handler, until
/// all have arrived. Baseline: a Lua loop calling the same handler with the same arguments.
/// Messages per second = 200,000 / mean. The main thread's delivery time per frame is printed
/// at the end of the run ("// delivery per frame"). Allocation per message = allocated / 200,000.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class SocketDeliveryBenchmarks
{
    private const int Messages = 200_000;
    private const int WarmUpPushes = 10;
    private const string Name = "Bench.Push";
    private static readonly byte[] Payload = Encoding.ASCII.GetBytes("0123456789abcdef");

    private DevServerProcess _server = null!;
    private LuaMachine _lua = null!;
    private LuaTable _module = null!;
    private LuaFunction _luaLoop = null!;
    private readonly SocketClient _client = new();
    private readonly SocketScriptHandlers _handlers = new();
    private readonly FrameStats _spinning = new("frames back to back");
    private readonly FrameStats _paced = new("frames at 60 per second");

    [GlobalSetup]
    public void Setup()
    {
        _server = DevServerProcess.Start();
        _lua = new LuaMachine();
        object?[] values = _lua.DoString($$"""
            local M = { count = 0, bytes = 0 }
            function M.OnSocket(self, packetId, name, reqId, data)
              self.count = self.count + 1
              self.bytes = self.bytes + #data
            end
            local function loop(n, data)
              for i = 1, n do M.OnSocket(M, i, "{{Name}}", 7, data) end
            end
            return M, loop
            """);
        _module = (LuaTable)values[0]!;
        _luaLoop = (LuaFunction)values[1]!;
        _handlers.Bind(_module);

        _client.ConnectServer("127.0.0.1", _server.Port);
        var waited = Stopwatch.StartNew();
        while (!_client.IsConnected() && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(1);
        _handlers.Deliver();
        // The server is a fresh process: without this its push path and our receive path spend
        // the first measured iterations being compiled, which is not delivery. The same holds for
        // the delivery path: a dozen iterations of 20 ms run mostly before the runtime has
        // compiled it fully, so it is warmed here too.
        var warmUp = new FrameStats("warm-up");
        for (int i = 0; i < WarmUpPushes; i++)
        {
            QueuedFromServer();
            Deliver(warmUp, frameSeconds: 0);
            QueueMessages();
            DeliverQueued();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _spinning.Print();
        _paced.Print();
        _client.Close(false);
        _handlers.Dispose();
        _module.Dispose();
        _luaLoop.Dispose();
        _lua.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LuaLoopCallsHandler() => _luaLoop.Call(Messages, Payload);

    /// <summary>Frames run back to back until every message is delivered.</summary>
    [Benchmark]
    public long DeliveredFromServer() => Deliver(_spinning, frameSeconds: 0);

    /// <summary>The same at 60 frames per second: what one frame of a running game spends delivering.</summary>
    [Benchmark]
    public long DeliveredAt60Fps() => Deliver(_paced, frameSeconds: 1.0 / 60);

    private long Deliver(FrameStats stats, double frameSeconds)
    {
        long target = Count() + Messages;
        _client.WriteMessage(ClientRequest.Body($"count={Messages}&name={Name}", Payload), "Push", 7);
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        long delivered;
        for (int frames = 1; (delivered = Count()) < target; frames++)
        {
            frame.Restart();
            _handlers.Deliver();
            frame.Stop();
            stats.Add(frame.Elapsed.TotalMilliseconds, (int)(Count() - delivered));
            // Wait for the next frame without taking a core from the socket threads.
            while (clock.Elapsed.TotalSeconds < frames * frameSeconds)
                Thread.Sleep(1);
        }
        return delivered;
    }

    [IterationSetup(Target = nameof(DeliverQueued))]
    public void QueueMessages()
    {
        NetworkManager.CleanNetEvents();
        // In batches as one 8,192-byte receive of these frames yields them.
        int perReceive = StateObject.MAX_READ / ServerFrameWriter.Frame(0, 0, new ServerBlock(7, Name, Payload)).Length;
        for (int queued = 0; queued < Messages; queued += perReceive)
        {
            MessageBatch batch = MessageBatch.Rent();
            for (int i = queued; i < Math.Min(queued + perReceive, Messages); i++)
                batch.Add(i, Name, 7, Payload);
            NetworkManager.AddEvents(batch);
        }
    }

    /// <summary>The main thread's share alone: one frame delivering 200,000 messages already queued.</summary>
    [Benchmark]
    public void DeliverQueued() => _handlers.Deliver();

    /// <summary>The same traffic taken off the queue without calling Lua: the network and parsing share.</summary>
    [Benchmark]
    public long QueuedFromServer()
    {
        _client.WriteMessage(ClientRequest.Body($"count={Messages}&name={Name}", Payload), "Push", 7);
        long taken = 0;
        while (taken < Messages)
        {
            for (int run; (run = NetworkManager.TryTakeRun(int.MaxValue, out _, out _)) > 0;)
                taken += run;
        }
        return taken;
    }

    private long Count() => (long)_module["count"]!;

    /// <summary>Main-thread delivery time of the frames that delivered something.</summary>
    private sealed class FrameStats(string name)
    {
        private readonly List<double> _milliseconds = [];
        private long _messages;

        public void Add(double milliseconds, int messages)
        {
            if (messages == 0)
                return;
            _milliseconds.Add(milliseconds);
            _messages += messages;
        }

        public void Print()
        {
            if (_milliseconds.Count == 0)
                return;
            Console.WriteLine(
                $"// delivery per frame, {name}: {_milliseconds.Count} frames with messages, " +
                $"mean {_milliseconds.Average():F3} ms, max {_milliseconds.Max():F3} ms, " +
                $"{_messages / _milliseconds.Count} messages per frame");
        }
    }
}
