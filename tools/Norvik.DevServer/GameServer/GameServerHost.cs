using System.Net;
using System.Net.Sockets;

namespace Norvik.DevServer.GameServer;

/// <summary>
/// The development game server: a TCP listener on a loopback address that speaks the game-server
/// framing, for tests and for running the sample game. Start it, read <see cref="Port"/>, dispose it.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly GameServerOptions _options;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Dictionary<GameServerConnection, Task> _connections = [];
    private Socket? _listener;
    private Task? _acceptLoop;

    public GameServerHost(GameServerOptions options, Action<string> log)
    {
        if (!IPAddress.IsLoopback(options.Address))
            throw new ArgumentException($"the development game server listens on loopback only, not {options.Address}");
        _options = options;
        _log = log;
    }

    /// <summary>The port listened on, known once started.</summary>
    public int Port { get; private set; }

    public IPAddress Address => _options.Address;

    /// <summary>Clients connected now (a client that closed its connection is no longer counted).</summary>
    public int OpenConnections
    {
        get
        {
            lock (_connections)
                return _connections.Count;
        }
    }

    public void Start()
    {
        var listener = new Socket(_options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(_options.Address, _options.Port));
        listener.Listen();
        _listener = listener;
        // Read back from the bound socket, because with a configured port of 0 the system chooses
        // the number only at Bind.
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _log($"game server listening on {new IPEndPoint(_options.Address, Port)}");
        _acceptLoop = AcceptLoopAsync(listener);
    }

    public async ValueTask DisposeAsync()
    {
        _stopping.Cancel();
        _listener?.Close();
        Task[] running;
        // The tasks are copied out because each one takes this lock to remove itself as it ends,
        // and C# allows no await inside a lock.
        lock (_connections)
        {
            foreach (GameServerConnection connection in _connections.Keys)
                connection.Close();
            running = [.. _connections.Values];
        }
        if (_acceptLoop is not null)
            await _acceptLoop;
        await Task.WhenAll(running);
        _stopping.Dispose();
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        try
        {
            while (true)
            {
                Socket client = await listener.AcceptAsync(_stopping.Token);
                client.NoDelay = true;
                var connection = new GameServerConnection(client, _options, _log, _stopping.Token);
                // Added under the lock that the connection's own removal waits for.
                lock (_connections)
                    _connections[connection] = RunAndForgetAsync(connection);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            _log("game server stopped");
        }
    }

    private async Task RunAndForgetAsync(GameServerConnection connection)
    {
        // Yielding returns the task to the accept loop at once, so the loop stores it before the
        // removal below can run. Without it, a RunAsync that completed synchronously would remove
        // the entry first, and the loop would then add a finished connection that nothing removes.
        await Task.Yield();
        await connection.RunAsync();
        lock (_connections)
            _connections.Remove(connection);
    }
}
