using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Norvik.Lua;

namespace Norvik;

// The hand-over from the socket threads to the main thread: two lock-free queues, filled from
// any thread and drained once per frame by the main thread. Messages travel in batches (all the
// messages of one receive), so a socket thread pays one queue operation per receive.
public sealed partial class NetworkManager
{
    private static MessageQueue mEvents = new();
    private static ConcurrentQueue<ConnEvent> mConnEvents = new();

    // Main thread only, not a hand-over: the batch being taken apart, and messages taken for a
    // delivery that stopped short (a handler failed or bound again), which come out again first.
    private static Message[] mBatch = [];
    private static int mBatchAt;
    private static Queue<Message> mTakenBack = new();
    private static int mCleanings;

    /// <summary>Queues a connection event; callable from any thread.</summary>
    public static void AddConnEvent(ConnEvent evt) => Volatile.Read(ref mConnEvents).Enqueue(evt);

    /// <summary>Queues a received message; callable from any thread.</summary>
    public static void AddEvent(int packetId, string msgName, int reqId, byte[] data) =>
        AddEvent(new Message(packetId, msgName, reqId, data));

    [LuaHidden]
    public static void AddEvent(Message message) => AddEvents([message]);

    /// <summary>Queues received messages in their order with one queue operation; callable from any thread.</summary>
    [LuaHidden]
    public static void AddEvents(Message[] messages)
    {
        if (messages.Length > 0)
            Volatile.Read(ref mEvents).Add(messages);
    }

    /// <summary>
    /// Replaces both queues with empty ones, so nothing of an earlier connection reaches the
    /// scripts. A socket thread enqueuing at the same moment may put one event in a discarded queue.
    /// </summary>
    public static void CleanNetEvents()
    {
        Volatile.Write(ref mEvents, new MessageQueue());
        Volatile.Write(ref mConnEvents, new ConcurrentQueue<ConnEvent>());
        mBatch = [];
        mBatchAt = 0;
        mTakenBack = new Queue<Message>();
        mCleanings++;
    }

    /// <summary>How many times the queues were emptied; a message taken before the last time is of an earlier connection.</summary>
    [LuaHidden]
    public static int Cleanings => mCleanings;

    /// <summary>Messages waiting now (main thread).</summary>
    [LuaHidden]
    public static int QueuedMessageCount => mTakenBack.Count + (mBatch.Length - mBatchAt) + Volatile.Read(ref mEvents).Count;

    /// <summary>The next queued connection event, if any (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeConnEvent(out ConnEvent evt) => Volatile.Read(ref mConnEvents).TryDequeue(out evt);

    /// <summary>The next queued message, if any (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeMessage([NotNullWhen(true)] out Message? message)
    {
        if (mTakenBack.TryDequeue(out message))
            return true;
        while (mBatchAt == mBatch.Length)
        {
            if (!Volatile.Read(ref mEvents).TryTake(out Message[]? batch))
            {
                message = null;
                return false;
            }
            mBatch = batch;
            mBatchAt = 0;
        }
        message = mBatch[mBatchAt++];
        return true;
    }

    /// <summary>
    /// Puts messages taken but not delivered back in front of everything still queued, in their
    /// order (main thread); nothing when the queues were emptied since they were taken
    /// (<paramref name="takenAt"/> is <see cref="Cleanings"/> then).
    /// </summary>
    [LuaHidden]
    public static void TakeBack(ReadOnlySpan<Message> messages, int takenAt)
    {
        if (messages.IsEmpty || takenAt != mCleanings)
            return;
        var front = new Queue<Message>(messages.Length + mTakenBack.Count);
        foreach (Message message in messages)
            front.Enqueue(message);
        foreach (Message message in mTakenBack)
            front.Enqueue(message);
        mTakenBack = front;
    }

    /// <summary>Batches of messages and the number of messages in them.</summary>
    private sealed class MessageQueue
    {
        private readonly ConcurrentQueue<Message[]> _batches = new();
        private int _count;

        /// <summary>Messages queued; may lag a batch being added or taken at this moment.</summary>
        public int Count => Math.Max(0, Volatile.Read(ref _count));

        public void Add(Message[] batch)
        {
            _batches.Enqueue(batch);
            Interlocked.Add(ref _count, batch.Length);
        }

        public bool TryTake([NotNullWhen(true)] out Message[]? batch)
        {
            if (!_batches.TryDequeue(out batch))
                return false;
            Interlocked.Add(ref _count, -batch.Length);
            return true;
        }
    }
}
