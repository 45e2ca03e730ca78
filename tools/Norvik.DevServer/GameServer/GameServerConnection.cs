using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Norvik.DevServer.GameServer;

/// <summary>
/// One client of the development game server: reads its frames and answers the commands
/// "Echo", "Push" and "Fault" (see docs/net.md). Every frame sent carries the request's id.
/// </summary>
internal sealed class GameServerConnection
{
    /// <summary>Messages pushed back to back go out in sends of about this size.</summary>
    private const int PushChunkBytes = 256 * 1024;
    private const int ReceiveSize = 8192;

    private readonly Socket _socket;
    private readonly GameServerOptions _options;
    private readonly Action<string> _log;
    private readonly CancellationToken _stopping;
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly string _peer;

    public GameServerConnection(Socket socket, GameServerOptions options, Action<string> log, CancellationToken stopping)
    {
        _socket = socket;
        _options = options;
        _log = log;
        _stopping = stopping;
        _peer = socket.RemoteEndPoint?.ToString() ?? "?";
    }

    public async Task RunAsync()
    {
        _log($"game client {_peer} connected");
        var reader = new ClientFrameReader();
        var assembler = new FrameAssembler(reader, _options.Limits);
        byte[] receive = new byte[ReceiveSize];
        try
        {
            while (true)
            {
                int count = await _socket.ReceiveAsync(receive, SocketFlags.None, _stopping);
                if (count == 0)
                    break;
                assembler.OnReceive(receive, count);
                foreach (ClientRequest request in reader.Requests)
                {
                    if (!await HandleAsync(request))
                        return;
                }
                reader.Requests.Clear();
            }
            _log($"game client {_peer} closed the connection");
        }
        catch (InvalidDataException e)
        {
            _log($"game client {_peer} sent a damaged stream, closing: {e.Message}");
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _log($"game client {_peer} gone: {e.Message}");
        }
        finally
        {
            Close();
        }
    }

    public void Close()
    {
        try
        {
            _socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Answers one request; false when the connection is to end.</summary>
    private async Task<bool> HandleAsync(ClientRequest request)
    {
        try
        {
            switch (request.Command)
            {
                case "Echo":
                    await EchoAsync(request);
                    return true;
                case "Push":
                    _ = PushAsync(request);
                    return true;
                case "Fault":
                    return await FaultAsync(request);
                default:
                    throw new FormatException($"unknown command \"{request.Command}\"; known: Echo, Push, Fault");
            }
        }
        catch (FormatException e)
        {
            _log($"game client {_peer}: {e.Message}");
            await SendAsync(Reply(request, "Error", Encoding.UTF8.GetBytes(e.Message)), split: false);
            return true;
        }
    }

    /// <summary>
    /// The payload back under the name "name" (default "Echo"), in one frame of "blocks" blocks
    /// (default 1) with flag "flag" (default 0; 1 gzips) and packet id "packet" (default the
    /// request id); "split=1" sends the frame one byte at a time.
    /// </summary>
    private Task EchoAsync(ClientRequest request)
    {
        string name = request.Text("name", "Echo");
        int blocks = request.Number("blocks", 1);
        if (blocks < 1)
            throw new FormatException("blocks must be at least 1");
        var frameBlocks = new ServerBlock[blocks];
        Array.Fill(frameBlocks, new ServerBlock(request.ReqId, name, request.Payload));
        byte flag = (byte)request.Number("flag", 0);
        var output = new ByteBuffer();
        ServerFrameWriter.Append(output, flag, request.Number("packet", request.ReqId), frameBlocks);
        return SendAsync(output.ToBytes(), split: request.Number("split", 0) == 1);
    }

    /// <summary>
    /// "count" messages (default 1) named "name" (default "Push") carrying the payload, one frame
    /// each, every "interval" milliseconds (default 0: back to back, composed in large chunks).
    /// </summary>
    private async Task PushAsync(ClientRequest request)
    {
        try
        {
            string name = request.Text("name", "Push");
            int count = request.Number("count", 1);
            int interval = request.Number("interval", 0);
            // Every pushed frame is the same but for its packet id (the message's number): compose
            // it once and patch the id into each copy.
            byte[] template = ServerFrameWriter.Frame(0, 0, new ServerBlock(request.ReqId, name, request.Payload));
            int framesPerChunk = interval > 0 ? 1 : Math.Max(1, PushChunkBytes / template.Length);
            byte[] chunk = new byte[framesPerChunk * template.Length];
            for (int sent = 0; sent < count;)
            {
                int frames = Math.Min(framesPerChunk, count - sent);
                for (int i = 0; i < frames; i++)
                {
                    Span<byte> frame = chunk.AsSpan(i * template.Length, template.Length);
                    template.CopyTo(frame);
                    BinaryPrimitives.WriteInt32BigEndian(frame[ServerFrameWriter.PacketIdOffset..], sent + i + 1);
                }
                sent += frames;
                await SendAsync(chunk.AsMemory(0, frames * template.Length), split: false);
                if (interval > 0)
                    await Task.Delay(interval, _stopping);
            }
            _log($"game client {_peer}: pushed {count} \"{name}\" messages");
        }
        catch (Exception e) when (e is FormatException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _log($"game client {_peer}: push stopped: {e.Message}");
        }
    }

    /// <summary>
    /// "mode=damaged&amp;kind=K" sends a damaged frame; "mode=closeMidFrame" sends half a frame and
    /// closes; "mode=stall&amp;ms=N" stops reading and answering for N ms (0: until the client
    /// goes); "mode=close" closes the connection.
    /// </summary>
    private async Task<bool> FaultAsync(ClientRequest request)
    {
        string mode = request.Text("mode", "");
        _log($"game client {_peer}: fault {mode} {request.Text("kind", "")}");
        switch (mode)
        {
            case "damaged":
                await SendAsync(DamagedFrames.Build(request.Text("kind", ""), _options.Limits), split: false);
                return true;
            case "closeMidFrame":
                byte[] frame = Reply(request, "Echo", request.Payload);
                await SendAsync(frame[..(frame.Length / 2)], split: false);
                return false;
            case "stall":
                int ms = request.Number("ms", 0);
                await Task.Delay(ms > 0 ? ms : Timeout.Infinite, _stopping);
                return true;
            case "close":
                return false;
            default:
                throw new FormatException($"unknown fault mode \"{mode}\"; known: damaged, closeMidFrame, stall, close");
        }
    }

    private static byte[] Reply(ClientRequest request, string name, byte[] data) =>
        ServerFrameWriter.Frame(0, request.ReqId, new ServerBlock(request.ReqId, name, data));

    private async Task SendAsync(ReadOnlyMemory<byte> bytes, bool split)
    {
        await _sendLock.WaitAsync(_stopping);
        try
        {
            if (!split)
            {
                await _socket.SendAsync(bytes, SocketFlags.None, _stopping);
                return;
            }
            for (int i = 0; i < bytes.Length; i++)
                await _socket.SendAsync(bytes.Slice(i, 1), SocketFlags.None, _stopping);
        }
        finally
        {
            _sendLock.Release();
        }
    }
}
