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
/// at the end of the run ("delivery per frame"). Allocation per message = allocated / 200,000.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class SocketDeliveryBenchmarks
{
    private const int Messages = 200_000;
    private const string Name = "Bench.Push";
    private static readonly byte[] Payload = Encoding.ASCII.GetBytes("0123456789abcdef");

    private DevServerProcess _server = null!;
    private LuaMachine _lua = null!;
    private LuaTable _module = null!;
    private LuaFunction _luaLoop = null!;
    private readonly SocketClient _client = new();
    private readonly SocketScriptHandlers _handlers = new();
    private readonly List<double> _frameMilliseconds = [];
    private readonly List<int> _frameMessages = [];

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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frameMilliseconds.Count > 0)
        {
            var busy = _frameMilliseconds.Where((_, i) => _frameMessages[i] > 0).ToList();
            Console.WriteLine(
                $"// delivery per frame: {busy.Count} frames with messages, mean {busy.Average():F3} ms, max {busy.Max():F3} ms, " +
                $"mean {_frameMessages.Where(n => n > 0).Average():F0} messages per frame");
        }
        _client.Close(false);
        _handlers.Dispose();
        _module.Dispose();
        _luaLoop.Dispose();
        _lua.Dispose();
        _server.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LuaLoopCallsHandler() => _luaLoop.Call(Messages, Payload);

    [Benchmark]
    public long DeliveredFromServer()
    {
        long target = Count() + Messages;
        _client.WriteMessage(ClientRequest.Body($"count={Messages}&name={Name}", Payload), "Push", 7);
        var frame = new Stopwatch();
        long delivered;
        while ((delivered = Count()) < target)
        {
            frame.Restart();
            _handlers.Deliver();
            frame.Stop();
            long now = Count();
            _frameMilliseconds.Add(frame.Elapsed.TotalMilliseconds);
            _frameMessages.Add((int)(now - delivered));
        }
        return delivered;
    }

    [IterationSetup(Target = nameof(DeliverQueued))]
    public void QueueMessages()
    {
        NetworkManager.CleanNetEvents();
        for (int i = 0; i < Messages; i++)
            NetworkManager.AddEvent(i, Name, 7, Payload.ToArray());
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
            while (NetworkManager.TryTakeMessage(out _))
                taken++;
        }
        return taken;
    }

    private long Count() => (long)_module["count"]!;
}
