/*
 * Runs an accept loop in the background from construction on and hands each connection to its own
 * task, which reads one request head and writes one response. Those tasks share the counter of
 * remaining stalls, which decides whether a response carries the whole body or half. Dispose
 * cancels the token their waits observe, which ends the loop and the stalled answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Norvik.Update.Tests;

/// <summary>
/// An HTTP upstream on a free loopback port that answers every GET with the announced length of the
/// published bytes and, for the first <see cref="Stalls"/> requests, sends half of them and then
/// nothing more, holding the connection open: a host that stops sending mid-body.
/// </summary>
public sealed class StallingUpstream : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by the accept loop and emptied of open sockets by Dispose on another thread, so both
    /// take the lock.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private int _stalls;

    public StallingUpstream(byte[] body, int stalls)
    {
        Body = body;
        _stalls = stalls;
        _listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public byte[] Body { get; }
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Stalls => Volatile.Read(ref _stalls);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var client in _held) client.Dispose();
    }

    private async Task AcceptAll()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (_held) _held.Add(client);
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // The request head may arrive in several reads, so reading goes on until the blank
            // line that ends it.
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            // Decrement returns the new value: with one stall the first request gets 0 and stalls,
            // the second gets -1 and is served whole.
            var stall = Interlocked.Decrement(ref _stalls) >= 0;
            var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            // The full length is already announced, so a 5-byte body stalls after 2 bytes with the
            // client still expecting 3.
            await stream.WriteAsync(Body.AsMemory(0, stall ? Body.Length / 2 : Body.Length), _stop.Token);
            await stream.FlushAsync(_stop.Token);
            if (stall) await Task.Delay(Timeout.Infinite, _stop.Token);
            client.Dispose();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
