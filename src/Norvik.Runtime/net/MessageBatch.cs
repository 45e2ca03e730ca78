using System.Collections.Concurrent;
using Norvik.Lua;

namespace Norvik;

/// <summary>Receives each message a frame holds; the data is only valid during the call.</summary>
public delegate void MessageSink(int packetId, string msgName, int reqId, ReadOnlySpan<byte> data);

/// <summary>
/// Messages queued together (those of one receive): their fields side by side and their data in
/// one array, so that a message costs no object of its own on its way to the scripts. Filled by
/// one thread, then handed over and read by the main thread, which returns it for reuse.
/// The numbers of each message are laid out as a record of <see cref="LuaMachine.CallRecords"/>
/// (packet id, request id, data length) and the data one after the other, so a run of messages
/// goes to Lua as it lies. The main thread only reads a batch: whatever it writes would have to
/// travel back to the socket thread's core when the batch is reused.
/// </summary>
public sealed class MessageBatch
{
    private const int InitialMessages = 64;
    private const int InitialDataBytes = 4096;

    // What is kept for reuse: a few batches of ordinary size, so one huge frame is not held on to.
    private const int MostPooled = 64;
    private const int LargestPooledData = 64 * 1024;

    private static readonly ConcurrentQueue<MessageBatch> Pool = new();

    private const int Fields = LuaMachine.RecordFields;

    private int[] _records = new int[InitialMessages * Fields];
    private int[] _starts = new int[InitialMessages];
    private string[] _names = new string[InitialMessages];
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
        if (Count == _names.Length)
        {
            Array.Resize(ref _names, Count * 2);
            Array.Resize(ref _starts, Count * 2);
            Array.Resize(ref _records, Count * 2 * Fields);
        }
        if (_dataLength + data.Length > _data.Length)
            Array.Resize(ref _data, Math.Max(_data.Length * 2, _dataLength + data.Length));
        data.CopyTo(_data.AsSpan(_dataLength));
        Span<int> record = _records.AsSpan(Count * Fields, Fields);
        record[0] = packetId;
        record[1] = reqId;
        record[2] = data.Length;
        _starts[Count] = _dataLength;
        _names[Count++] = msgName;
        _dataLength += data.Length;
    }

    public int PacketId(int index) => _records[index * Fields];

    public string MsgName(int index) => _names[index];

    public int ReqId(int index) => _records[index * Fields + 1];

    public ReadOnlySpan<byte> Data(int index) => _data.AsSpan(_starts[index], _records[index * Fields + 2]);

    /// <summary>The records of messages start to start + count.</summary>
    public ReadOnlySpan<int> Records(int start, int count) => _records.AsSpan(start * Fields, count * Fields);

    /// <summary>The data of the messages from the one at the index on, one after the other.</summary>
    public ReadOnlySpan<byte> DataFrom(int index) => _data.AsSpan(_starts[index], _dataLength - _starts[index]);

    /// <summary>The message at the index as an object of its own (its data copied).</summary>
    public Message ToMessage(int index) => new(PacketId(index), MsgName(index), ReqId(index), Data(index).ToArray());
}
