using System.Net;
using System.Net.Sockets;

namespace Norvik;

/// <summary>
/// The one TCP connection to the game server. Frames outgoing messages and sends them; receives
/// on the platform's socket threads, reassembles frames and queues every message and connection
/// event through <see cref="NetworkManager"/>'s concurrent queues. Nothing here calls scripts.
/// Public operations are called on the main thread; completions run on socket threads.
/// </summary>
public sealed class SocketClient
{
    /// <summary>Send and receive time-out of the socket; binds only synchronous socket calls.</summary>
    public const int SocketTimeoutMs = 4000;

    private static volatile StateObject? current;
    private static volatile bool tryConnecting;

    /// <summary>Scratch buffer for composing outgoing frames (main thread only).</summary>
    private static readonly ByteBuffer writer = new();

    private string serverHost = "";
    private int serverPort;

    /// <summary>The bounds applied to every new connection (a setting).</summary>
    public static FrameLimits Limits { get; set; } = FrameLimits.Default;

    public void OnRegister()
    {
    }

    public void OnRemove() => Close(true);

    /// <summary>Starts a connection; ignored while an attempt is already running.</summary>
    public void ConnectServer(string host, int port)
    {
        if (tryConnecting)
            return;
        tryConnecting = true;
        serverHost = host;
        serverPort = port;
        NetworkManager.CleanNetEvents();
        try
        {
            IPAddress address = Dns.GetHostAddresses(host)[0];
            if (current is not null)
                Close(false);
            Socket socket = CreateSocket(address.AddressFamily);
            var state = new StateObject(socket, Limits);
            current = state;
            // Closing resets the connection instead of draining it.
            socket.LingerState = new LingerOption(true, 0);
            Task connecting = socket.ConnectAsync(new IPEndPoint(address, port));
            _ = ConnectCallback(state, connecting);
        }
        catch (Exception e)
        {
            Log.Warning("ConnectServer Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
            tryConnecting = false;
            CloseSocket(current, false);
        }
    }

    /// <summary>Ignored while connecting; otherwise drops the connection silently and connects again.</summary>
    public void Reconnect()
    {
        if (tryConnecting)
            return;
        if (IsConnected())
            Close(false);
        ConnectServer(serverHost, serverPort);
    }

    /// <summary>True from the start of a connect attempt until it completes or fails.</summary>
    public static bool IsConnecting => tryConnecting;

    public bool IsConnected()
    {
        StateObject? state = current;
        return state is not null && state.workSocket.Connected;
    }

    /// <summary>Frames one message and starts sending it.</summary>
    public void WriteMessage(byte[] message, string msgName, int reqId)
    {
        try
        {
            OutgoingFrame.Compose(writer, message, msgName, reqId);
            StateObject? state = current;
            if (state is not null && state.workSocket.Connected)
            {
                byte[] frame = writer.ToBytes();
                _ = SendCallback(state, state.workSocket.SendAsync(frame.AsMemory(), SocketFlags.None), frame.Length);
            }
            else
            {
                Log.Warning("WriteMessage failed, workSocket is disconnected!");
                CloseSocket(state, true);
            }
        }
        catch (Exception e)
        {
            Log.Warning("WriteMessage Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
            CloseSocket(current, true);
        }
    }

    public void Close(bool dispatchEvent) => CloseSocket(current, dispatchEvent);

    private static Socket CreateSocket(AddressFamily family)
    {
        if (family is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6))
            throw new NotSupportedException($"address family {family} is neither IPv4 nor IPv6");
        return new Socket(family, SocketType.Stream, ProtocolType.Tcp)
        {
            SendTimeout = SocketTimeoutMs,
            ReceiveTimeout = SocketTimeoutMs,
            NoDelay = true,
        };
    }

    /// <summary>Completion of a connect (socket thread).</summary>
    private static async Task ConnectCallback(StateObject state, Task connecting)
    {
        try
        {
            await connecting.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            tryConnecting = false;
            if (state.closed)
                return;
            Log.Warning("ConnectCallback Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
            CloseSocket(state, true);
            return;
        }
        tryConnecting = false;
        if (state.closed)
            return;
        // Queued before the first receive starts, so that a peer closing at once is seen as
        // Connected, then Disconnected, never the other way round.
        NetworkManager.AddConnEvent(ConnEvent.Connected);
        await ReceiveLoop(state).ConfigureAwait(false);
    }

    /// <summary>
    /// One receive outstanding at a time; each completion is handled by <see cref="ReceiveCallback"/>.
    /// A loop rather than a callback that starts the next receive, so that receives completing at
    /// once do not nest deeper and deeper.
    /// </summary>
    private static async Task ReceiveLoop(StateObject state)
    {
        while (true)
        {
            int bytesRead;
            try
            {
                bytesRead = await state.workSocket
                    .ReceiveAsync(state.byteBuffer.AsMemory(0, StateObject.MAX_READ), SocketFlags.None)
                    .ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (!state.closed && !tryConnecting)
                    ReceiveFailed(state, e);
                return;
            }
            if (!ReceiveCallback(state, bytesRead))
                return;
        }
    }

    /// <summary>Handles one completed receive; false when no further receive is to start.</summary>
    private static bool ReceiveCallback(StateObject state, int bytesRead)
    {
        if (state.closed || tryConnecting)
            return false;
        try
        {
            if (bytesRead > 0)
            {
                state.receiveBuffer.OnReceive(state.byteBuffer, bytesRead);
                Array.Clear(state.byteBuffer);
                return true;
            }
            Log.Warning("ReceiveCallback failed, bytesRead = 0");
            CloseSocket(state, true);
        }
        catch (Exception e)
        {
            ReceiveFailed(state, e);
        }
        return false;
    }

    private static void ReceiveFailed(StateObject state, Exception e)
    {
        Log.Warning("ReceiveCallback Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
        CloseSocket(state, true);
    }

    /// <summary>Completion of a send (socket thread).</summary>
    private static async Task SendCallback(StateObject state, ValueTask<int> sending, int length)
    {
        try
        {
            int sent = await sending.ConfigureAwait(false);
            if (sent != length && !state.closed)
                throw new IOException($"sent {sent} of {length} bytes");
        }
        catch (Exception e)
        {
            if (state.closed)
                return;
            Log.Warning("SendCallback Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
            CloseSocket(state, true);
        }
    }

    /// <summary>
    /// Closes a connection once (any thread); queues <see cref="ConnEvent.Disconnected"/> when asked
    /// and no connect attempt is running. Works on the given state, so that a late error of a
    /// replaced connection can never close its successor.
    /// </summary>
    private static void CloseSocket(StateObject? state, bool dispatchEvent)
    {
        if (state is null || !state.MarkClosed())
            return;
        try
        {
            Socket socket = state.workSocket;
            if (socket.Connected)
                socket.Shutdown(SocketShutdown.Both);
            // A socket that never connected is released too.
            socket.Close();
        }
        catch (Exception e)
        {
            Log.Warning("CloseSocket Err: {0}, StackTrace: {1}", e.Message, e.StackTrace ?? "");
        }
        if (dispatchEvent && !tryConnecting)
            NetworkManager.AddConnEvent(ConnEvent.Disconnected);
    }
}
