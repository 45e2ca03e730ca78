/*
 * Drives SocketClient over real loopback sockets against the development GameServer, whose replies
 * and faults are chosen by the options in each request. The client reports through the static
 * queues of NetworkManager; QueuedEvents drains them, and LogCapture holds the warnings. A typical
 * test connects, sends a command, waits for a number of events and then compares the exact list.
 * The recurring rule is that an established connection ends in one Disconnected event, whoever
 * ends it, except when Reconnect drops it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Norvik.DevServer.GameServer;
using static Norvik.Net.Tests.FrameFixtures;

namespace Norvik.Net.Tests;

[Collection(SocketCollection.Name)]
public sealed class SocketClientTests : IAsyncLifetime
{
    private readonly SocketClient _client = new();
    private readonly QueuedEvents _events = new();
    private readonly LogCapture _log = new();
    private GameServer _server = null!;

    public Task InitializeAsync()
    {
        _server = GameServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Closes the client before the server goes, so the server's shutdown is not what ends the
        // connection.
        _client.Close(false);
        _log.Dispose();
        await _server.DisposeAsync();
    }

    private void ConnectToServer()
    {
        _client.ConnectServer(_server.Host, _server.Port);
        _events.UntilConnection(ConnEvent.Connected);
        // UntilConnection waits for a count and does not look at which events came, so the list
        // itself is compared here.
        Assert.Equal([ConnEvent.Connected], _events.Connection);
    }

    /// <summary>
    /// The options choose what the server does and the payload is the data to send back; the
    /// request id ties a reply to its request.
    /// </summary>
    private void Send(string command, string options, string payload = "", int reqId = 1) =>
        _client.WriteMessage(ClientRequest.Body(options, Utf8(payload)), command, reqId);

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public void Connects_and_gets_an_echo_back(string host)
    {
        _client.ConnectServer(host, _server.Port);
        _events.UntilConnection(ConnEvent.Connected);
        Assert.True(_client.IsConnected());

        Send("Echo", "name=Pong&packet=77", "hello", reqId: 42);
        _events.UntilMessages(1);
        // Name and packet id come from the options, while 42 is the request id returned by the
        // server.
        Assert.Equal([Received.Of(77, "Pong", 42, Utf8("hello"))], _events.Messages);
    }

    [Fact]
    public async Task Connects_over_ipv6()
    {
        await using GameServer server6 = GameServer.Start(IPAddress.IPv6Loopback);
        _client.ConnectServer("::1", server6.Port);
        _events.UntilConnection(ConnEvent.Connected);

        Send("Echo", "name=V6", "six", reqId: 6);
        _events.UntilMessages(1);
        // Without a packet option the echo's packet id equals the request id, here 6.
        Assert.Equal([Received.Of(6, "V6", 6, Utf8("six"))], _events.Messages);
        Assert.True(server6.Logged("[::1]"));
    }

    /// <summary>
    /// Each row gives a label, the options sent and the names expected, one for each message: three
    /// blocks give three messages.
    /// </summary>
    public static TheoryData<string, string, string[]> ReplyShapes => new()
    {
        { "split into single bytes", "name=Split&split=1", ["Split"] },
        { "three blocks in one frame", "name=Tri&blocks=3", ["Tri", "Tri", "Tri"] },
        { "gzip flag 1", "name=Zip&flag=1", ["Zip"] },
        { "plain flag 0", "name=Plain&flag=0", ["Plain"] },
        { "plain flag 2", "name=Two&flag=2", ["Two"] },
        { "non-ASCII name", "name=城堡·更新", ["城堡·更新"] },
    };

    [Theory]
    [MemberData(nameof(ReplyShapes))]
    public void Replies_of_every_shape_arrive_whole(string _, string options, string[] names)
    {
        ConnectToServer();
        string payload = new('p', 1500);
        Send("Echo", options + "&packet=5", payload, reqId: 9);
        _events.UntilMessages(names.Length);
        // Every message must carry the full 1500-byte payload, also when its frame is split or
        // shares its blocks with others.
        Assert.Equal(names.Select(n => Received.Of(5, n, 9, Utf8(payload))), _events.Messages);
    }

    [Fact]
    public void Two_frames_in_one_send_arrive_in_order()
    {
        ConnectToServer();
        Send("Push", "count=2&name=Twice", "x", reqId: 3);
        _events.UntilMessages(2);
        // The pushed frames are numbered 1 and 2 in their packet ids, and both carry the request
        // id 3.
        Assert.Equal([Received.Of(1, "Twice", 3, Utf8("x")), Received.Of(2, "Twice", 3, Utf8("x"))], _events.Messages);
    }

    [Fact]
    public void A_refused_connect_reaches_the_scripts_as_one_disconnect_and_no_connect()
    {
        // Nothing listens on the port once FreePort has closed its probe, so the connect is
        // refused.
        int port = FreePort();
        _client.ConnectServer("127.0.0.1", port);
        _events.UntilConnection(ConnEvent.Disconnected);
        // Leaves time for a wrong second event to arrive before the list is compared.
        Thread.Sleep(50);
        _events.Take();
        Assert.Equal([ConnEvent.Disconnected], _events.Connection);
        Assert.True(_log.Contains("ConnectCallback Err: "));
        Assert.False(_client.IsConnected());
    }

    [Fact]
    public void A_host_that_does_not_resolve_queues_nothing_and_allows_the_next_attempt()
    {
        // The top-level domain "invalid" is reserved and never resolves. The events are taken at
        // once, without waiting, because this failure is reported before ConnectServer returns.
        _client.ConnectServer("no-such-host.invalid", _server.Port);
        _events.Take();
        Assert.Empty(_events.Connection);
        Assert.True(_log.Contains("ConnectServer Err: "));

        // Succeeds only if the failed attempt no longer counts as a running one.
        ConnectToServer();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(70_000)]
    public void A_port_out_of_range_fails_while_starting_and_queues_nothing(int port)
    {
        // Valid ports end at 65535. The failure comes from starting the attempt, so unlike a
        // refused connect it gives no Disconnected event.
        _client.ConnectServer("127.0.0.1", port);
        _events.Take();
        Assert.Empty(_events.Connection);
        Assert.True(_log.Contains("ConnectServer Err: "));
    }

    [Fact]
    public void While_a_connect_is_running_a_second_connect_and_reconnect_are_ignored_and_close_queues_nothing()
    {
        using var stuck = StuckListener.Create();
        // This attempt stays pending, which keeps the client in its connecting state for the calls
        // that follow.
        _client.ConnectServer("127.0.0.1", stuck.Port);
        _client.ConnectServer(_server.Host, _server.Port);
        _client.Reconnect();
        _events.Take();
        Assert.Empty(_events.Connection);
        // The second connect was aimed at the real server, so its log would show a connection if
        // the call had not been ignored.
        Assert.False(_server.Logged("connected"));

        _client.Close(true);
        // IsConnecting is static, so an attempt still running at the end would carry over into the
        // next test. The wait also takes events, which lets the check below catch one queued by
        // the abort.
        _events.Until(_ => !SocketClient.IsConnecting, "the aborted attempt to complete");
        Assert.Empty(_events.Connection);
        Assert.False(_client.IsConnected());
    }

    [Fact]
    public void Reconnect_drops_the_connection_silently_and_connects_again()
    {
        ConnectToServer();
        Send("Push", "count=1&name=Old");
        _events.UntilMessages(1);

        _client.Reconnect();
        // A new collector leaves out the first connection's events. A Disconnected caused by the
        // drop would still be in the queue and show up here.
        var fresh = new QueuedEvents();
        fresh.UntilConnection(ConnEvent.Connected);
        Assert.Equal([ConnEvent.Connected], fresh.Connection);

        Send("Echo", "name=New", "again", reqId: 2);
        fresh.UntilMessages(1);
        Assert.Equal([Received.Of(2, "New", 2, Utf8("again"))], fresh.Messages);
    }

    [Fact]
    public void The_server_closing_queues_one_disconnect()
    {
        ConnectToServer();
        Send("Fault", "mode=close");
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);
        Assert.Equal([ConnEvent.Connected, ConnEvent.Disconnected], _events.Connection);
        // A read of zero bytes is how a socket reports that the other side closed the connection
        // in an orderly way.
        Assert.True(_log.Contains("ReceiveCallback failed, bytesRead = 0"));
        Assert.False(_client.IsConnected());
    }

    [Fact]
    public void Sending_without_a_connection_warns()
    {
        ConnectToServer();
        _client.Close(true);
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);

        // The failed send only logs: the event list below is still the same two entries.
        Send("Echo", "");
        Assert.True(_log.Contains("WriteMessage failed, workSocket is disconnected!"));
        _events.Take();
        Assert.Equal([ConnEvent.Connected, ConnEvent.Disconnected], _events.Connection);
    }

    [Fact]
    public void A_name_too_long_for_its_length_field_fails_the_send_and_closes()
    {
        ConnectToServer();
        // The name length is a two-byte field, so at most 65,535 bytes fit. The failure happens
        // while the frame is composed, and the client then closes the connection.
        _client.WriteMessage([], new string('n', 70_000), 1);
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);
        Assert.True(_log.Contains("WriteMessage Err: "));
    }

    [Fact]
    public void A_stalled_server_never_blocks_sending_and_close_still_ends_with_one_disconnect()
    {
        ConnectToServer();
        Send("Fault", "mode=stall");
        byte[] big = new byte[256 * 1024];
        // The 64 writes come to 16 MiB for a server told to stall. If WriteMessage waited for the
        // data to leave, the loop would hang here; instead Close is called with sends possibly
        // still pending.
        for (int i = 0; i < 64; i++)
            _client.WriteMessage(big, "Echo", i);
        _client.Close(true);
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);
        // Pending sends that fail after the close have time to queue a second Disconnected, which
        // the exact comparison would reveal.
        Thread.Sleep(50);
        _events.Take();
        Assert.Equal([ConnEvent.Connected, ConnEvent.Disconnected], _events.Connection);
        Assert.Empty(_events.Messages);
    }

    /// <summary>
    /// Pairs each fault with the warning it must leave: damaged data raises an error in the receive
    /// callback, while a server that closes in the middle of a frame appears as a read of zero
    /// bytes.
    /// </summary>
    public static TheoryData<string, string> BadInput()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in DamagedFrames.Kinds)
            data.Add("mode=damaged&kind=" + kind, "ReceiveCallback Err: ");
        data.Add("mode=closeMidFrame", "ReceiveCallback failed, bytesRead = 0");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_from_the_server_ends_in_a_logged_close_and_one_disconnect(string fault, string warning)
    {
        ConnectToServer();
        Send("Fault", fault, "half of this frame");
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);
        Assert.Equal([ConnEvent.Connected, ConnEvent.Disconnected], _events.Connection);
        Assert.Empty(_events.Messages);
        Assert.True(_log.Contains(warning), string.Join("\n", _log.Lines));
    }

    [Fact]
    public async Task The_server_applies_the_same_frame_limit_and_says_why_it_closes()
    {
        await using GameServer strict = GameServer.Start(limits: new FrameLimits(1024, 1024));
        _client.ConnectServer(strict.Host, strict.Port);
        _events.UntilConnection(ConnEvent.Connected);
        _client.WriteMessage(new byte[2048], "Echo", 1);
        _events.UntilConnection(ConnEvent.Connected, ConnEvent.Disconnected);
        // The length is 4 (request id) + 2 (name length) + 4 ("Echo") + 2048 = 2058, over this
        // server's limit of 1024.
        Assert.True(strict.Logged("frame length 2058 is outside 0..1024 bytes"), string.Join("\n", strict.Log));
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back before the probe is
        // disposed.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>A listener that never accepts, with its queue full: connects to it stay pending.</summary>
    private sealed class StuckListener : IDisposable
    {
        private readonly Socket _listener;
        /// <summary>
        /// Held for as long as the listener, because closing it could free the place it takes in
        /// the queue.
        /// </summary>
        private readonly Socket _filler;

        private StuckListener(Socket listener, Socket filler)
        {
            _listener = listener;
            _filler = filler;
        }

        public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

        public static StuckListener Create()
        {
            var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // The smallest backlog, so that one waiting connection is enough to fill it.
            listener.Listen(0);
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Completes although nobody calls Accept, since the system finishes the handshake for
            // connections in the backlog.
            filler.Connect(listener.LocalEndPoint!);
            return new StuckListener(listener, filler);
        }

        public void Dispose()
        {
            _filler.Dispose();
            _listener.Dispose();
        }
    }
}
