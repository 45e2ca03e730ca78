using System.Collections.Concurrent;

namespace Norvik;

/// <summary>Receives each message a frame holds; the data is only valid during the call.</summary>
public delegate void MessageSink(int packetId, string msgName, int reqId, ReadOnlySpan<byte> data);

/// <summary>
/// Messages queued together (those of one receive): their fields side by side and their data in
/// one array, so that a message costs no object of its own on its way to the scripts. Filled by
/// one thread, then handed over and read by the main thread, which returns it for reuse.
/// </summary>
public sealed class MessageBatch
{
    private const int InitialMessages = 64;
    private const int InitialDataBytes = 4096;

    // What is kept for reuse: a few batches of ordinary size, so one huge frame is not held on to.
    private const int MostPooled = 64;
    private const int LargestPooledData = 64 * 1024;

    private static readonly ConcurrentQueue<MessageBatch> Pool = new();

    private Entry[] _entries = new Entry[InitialMessages];
    private byte[] _data = new byte[InitialDataBytes];
    private int _dataLength;

    private MessageBatch()
    {
    }

    /// <summary>Messages in the batch.</summary>
    public int Count { get; private set; }

    /// <summary>An empty batch, reused when one was returned.</summary>
    public static MessageBatch Rent() => Pool.TryDequeue(out MessageBatch? batch) ? batch : new MessageBatch();

    /// <summary>Gives a batch no longer read back for reuse.</summary>
    public static void Return(MessageBatch batch)
    {
        batch.Count = 0;
        batch._dataLength = 0;
        if (batch._data.Length <= LargestPooledData && Pool.Count < MostPooled)
            Pool.Enqueue(batch);
    }

    /// <summary>Appends a message; its data is copied.</summary>
    public void Add(int packetId, string msgName, int reqId, ReadOnlySpan<byte> data)
    {
        if (Count == _entries.Length)
            Array.Resize(ref _entries, Count * 2);
        if (_dataLength + data.Length > _data.Length)
            Array.Resize(ref _data, Math.Max(_data.Length * 2, _dataLength + data.Length));
        data.CopyTo(_data.AsSpan(_dataLength));
        _entries[Count++] = new Entry(packetId, msgName, reqId, _dataLength, data.Length);
        _dataLength += data.Length;
    }

    public int PacketId(int index) => _entries[index].PacketId;

    public string MsgName(int index) => _entries[index].MsgName;

    public int ReqId(int index) => _entries[index].ReqId;

    public ReadOnlySpan<byte> Data(int index)
    {
        ref readonly Entry entry = ref _entries[index];
        return _data.AsSpan(entry.DataStart, entry.DataLength);
    }

    /// <summary>Where the message's data lies in <see cref="AllData"/>.</summary>
    public (int Start, int Length) DataRange(int index) => (_entries[index].DataStart, _entries[index].DataLength);

    /// <summary>The data of every message, one after the other.</summary>
    public ReadOnlySpan<byte> AllData => _data.AsSpan(0, _dataLength);

    /// <summary>The message at the index as an object of its own (its data copied).</summary>
    public Message ToMessage(int index) => new(PacketId(index), MsgName(index), ReqId(index), Data(index).ToArray());

    private readonly record struct Entry(int PacketId, string MsgName, int ReqId, int DataStart, int DataLength);
}
