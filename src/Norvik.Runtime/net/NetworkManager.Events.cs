using System.Collections.Concurrent;
using Norvik.Lua;

namespace Norvik;

// The hand-over from the socket threads to the main thread: two lock-free queues, filled from
// any thread and drained once per frame by the main thread.
public sealed partial class NetworkManager
{
    private static ConcurrentQueue<Message> mEvents = new();
    private static ConcurrentQueue<ConnEvent> mConnEvents = new();

    /// <summary>Queues a connection event; callable from any thread.</summary>
    public static void AddConnEvent(ConnEvent evt) => Volatile.Read(ref mConnEvents).Enqueue(evt);

    /// <summary>Queues a received message; callable from any thread.</summary>
    public static void AddEvent(int packetId, string msgName, int reqId, byte[] data) =>
        AddEvent(new Message(packetId, msgName, reqId, data));

    [LuaHidden]
    public static void AddEvent(Message message) => Volatile.Read(ref mEvents).Enqueue(message);

    /// <summary>
    /// Replaces both queues with empty ones, so nothing of an earlier connection reaches the
    /// scripts. A socket thread enqueuing at the same moment may put one event in a discarded queue.
    /// </summary>
    public static void CleanNetEvents()
    {
        Volatile.Write(ref mEvents, new ConcurrentQueue<Message>());
        Volatile.Write(ref mConnEvents, new ConcurrentQueue<ConnEvent>());
    }

    /// <summary>Messages waiting in the queue now (main thread).</summary>
    [LuaHidden]
    public static int QueuedMessageCount => Volatile.Read(ref mEvents).Count;

    /// <summary>The next queued connection event, if any (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeConnEvent(out ConnEvent evt) => Volatile.Read(ref mConnEvents).TryDequeue(out evt);

    /// <summary>The next queued message, if any (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeMessage(out Message? message) => Volatile.Read(ref mEvents).TryDequeue(out message);
}
