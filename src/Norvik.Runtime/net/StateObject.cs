using System.Net.Sockets;

namespace Norvik;

/// <summary>
/// One connection attempt of <see cref="SocketClient"/>: its socket, the array each receive fills
/// and the reassembly of received bytes into messages. Once closed it stays closed, and every
/// completion that finds it closed returns at once.
/// </summary>
public sealed class StateObject
{
    /// <summary>Bytes requested per receive.</summary>
    public const int MAX_READ = 8192;

    private int _closed;

    public StateObject(Socket socket, FrameLimits limits)
    {
        workSocket = socket;
        receiveBuffer = new FrameAssembler(new IncomingFrameReader(NetworkManager.AddEvent, limits), limits);
    }

    /// <summary>The target of every receive, reused.</summary>
    public readonly byte[] byteBuffer = new byte[MAX_READ];

    /// <summary>Bytes received and not yet parsed, and the frames cut from them.</summary>
    public readonly FrameAssembler receiveBuffer;

    public readonly Socket workSocket;

    public bool closed => Volatile.Read(ref _closed) != 0;

    /// <summary>Marks the state closed; true only for the one caller that closed it.</summary>
    public bool MarkClosed() => Interlocked.Exchange(ref _closed, 1) == 0;
}
