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

    // Main thread only: the batch being taken apart and the index of its next message.
    private static MessageBatch? mBatch;
    private static int mBatchAt;
    private static int mCleanings;

    /// <summary>Queues a connection event; callable from any thread.</summary>
    public static void AddConnEvent(ConnEvent evt) => Volatile.Read(ref mConnEvents).Enqueue(evt);

    /// <summary>Queues a received message; callable from any thread.</summary>
    public static void AddEvent(int packetId, string msgName, int reqId, byte[] data)
    {
        MessageBatch batch = MessageBatch.Rent();
        batch.Add(packetId, msgName, reqId, data);
        AddEvents(batch);
    }

    /// <summary>
    /// Queues received messages in their order with one queue operation; callable from any
    /// thread. The batch belongs to the queue from then on.
    /// </summary>
    [LuaHidden]
    public static void AddEvents(MessageBatch messages)
    {
        if (messages.Count > 0)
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
        // Not returned for reuse: a delivery running now may still read it.
        mBatch = null;
        mBatchAt = 0;
        mCleanings++;
    }

    /// <summary>How many times the queues were emptied; a message taken before the last time is of an earlier connection.</summary>
    [LuaHidden]
    public static int Cleanings => mCleanings;

    /// <summary>Messages waiting now (main thread).</summary>
    [LuaHidden]
    public static int QueuedMessageCount => (mBatch is null ? 0 : mBatch.Count - mBatchAt) + Volatile.Read(ref mEvents).Count;

    /// <summary>The next queued connection event, if any (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeConnEvent(out ConnEvent evt) => Volatile.Read(ref mConnEvents).TryDequeue(out evt);

    /// <summary>The next queued message, if any, as an object of its own (main thread).</summary>
    [LuaHidden]
    public static bool TryTakeMessage([NotNullWhen(true)] out Message? message)
    {
        message = TryTakeRun(1, out MessageBatch? batch, out int start) == 1 ? batch!.ToMessage(start) : null;
        return message is not null;
    }

    /// <summary>
    /// Takes the next messages, at most <paramref name="most"/>, all from one batch: the count
    /// taken, 0 when none is queued (main thread). The batch stays readable until the next take.
    /// </summary>
    [LuaHidden]
    public static int TryTakeRun(int most, out MessageBatch? batch, out int start)
    {
        while (mBatch is null || mBatchAt == mBatch.Count)
        {
            if (!Volatile.Read(ref mEvents).TryTake(out MessageBatch? next))
            {
                batch = null;
                start = 0;
                return 0;
            }
            if (mBatch is not null)
                MessageBatch.Return(mBatch);
            mBatch = next;
            mBatchAt = 0;
        }
        batch = mBatch;
        start = mBatchAt;
        int count = Math.Min(most, mBatch.Count - mBatchAt);
        mBatchAt += count;
        return count;
    }

    /// <summary>
    /// Puts the last <paramref name="count"/> messages of the last take back in front of
    /// everything still queued (main thread); nothing when the queues were emptied since
    /// (<paramref name="takenAt"/> is <see cref="Cleanings"/> at the take).
    /// </summary>
    [LuaHidden]
    public static void TakeBack(int count, int takenAt)
    {
        if (takenAt == mCleanings)
            mBatchAt -= count;
    }

    /// <summary>Batches of messages and the number of messages in them.</summary>
    private sealed class MessageQueue
    {
        private readonly ConcurrentQueue<MessageBatch> _batches = new();
        private int _count;

        /// <summary>Messages queued; may lag a batch being added or taken at this moment.</summary>
        public int Count => Math.Max(0, Volatile.Read(ref _count));

        public void Add(MessageBatch batch)
        {
            int count = batch.Count;
            _batches.Enqueue(batch);
            Interlocked.Add(ref _count, count);
        }

        public bool TryTake([NotNullWhen(true)] out MessageBatch? batch)
        {
            if (!_batches.TryDequeue(out batch))
                return false;
            Interlocked.Add(ref _count, -batch.Count);
            return true;
        }
    }
}
