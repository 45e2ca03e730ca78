using System.Collections.Concurrent;
using System.Net;
using Norvik.DevServer.GameServer;

namespace Norvik.Net.Tests;

/// <summary>Socket tests share the client's process-wide state, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketCollection
{
    public const string Name = "game-server sockets";
}

/// <summary>A development game server on a free loopback port, with its log kept.</summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly GameServerHost _host;

    private GameServer(GameServerHost host, ConcurrentQueue<string> log)
    {
        _host = host;
        Log = log;
    }

    public ConcurrentQueue<string> Log { get; }

    public int Port => _host.Port;

    public string Host => _host.Address.ToString();

    public static GameServer Start(IPAddress? address = null, FrameLimits? limits = null)
    {
        var log = new ConcurrentQueue<string>();
        var options = new GameServerOptions { Address = address ?? IPAddress.Loopback, Limits = limits ?? FrameLimits.Default };
        var host = new GameServerHost(options, log.Enqueue);
        host.Start();
        return new GameServer(host, log);
    }

    public bool Logged(string fragment) => Log.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}

/// <summary>Takes what the socket threads queued, as the network manager's frame would.</summary>
public sealed class QueuedEvents
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public List<ConnEvent> Connection { get; } = [];

    public List<Received> Messages { get; } = [];

    /// <summary>Takes everything queued now, connection events first.</summary>
    public void Take()
    {
        while (NetworkManager.TryTakeConnEvent(out ConnEvent evt))
            Connection.Add(evt);
        while (NetworkManager.TryTakeMessage(out Message? message))
            Messages.Add(Received.Of(message!));
    }

    /// <summary>Takes queued events until the condition holds; fails after a generous wait.</summary>
    public void Until(Func<QueuedEvents, bool> condition, string what)
    {
        DateTime giveUp = DateTime.UtcNow + Patience;
        while (true)
        {
            Take();
            if (condition(this))
                return;
            if (DateTime.UtcNow > giveUp)
                Assert.Fail($"waited {Patience.TotalSeconds} s for {what}; connection events [{string.Join(", ", Connection)}], {Messages.Count} messages");
            Thread.Sleep(2);
        }
    }

    public void UntilConnection(params ConnEvent[] expected) =>
        Until(e => e.Connection.Count >= expected.Length, string.Join(", ", expected));

    public void UntilMessages(int count) => Until(e => e.Messages.Count >= count, $"{count} messages");
}
