namespace Norvik;

/// <summary>
/// The messages parsed from one receive, queued for the main thread together once the receive
/// is handled: one queue operation per receive instead of one per message. One thread at a time.
/// </summary>
public sealed class ReceivedMessages
{
    private MessageBatch _batch = MessageBatch.Rent();

    public void Add(int packetId, string msgName, int reqId, ReadOnlySpan<byte> data) =>
        _batch.Add(packetId, msgName, reqId, data);

    /// <summary>Queues what was collected, in order, and starts afresh.</summary>
    public void Flush()
    {
        if (_batch.Count == 0)
            return;
        NetworkManager.AddEvents(_batch);
        _batch = MessageBatch.Rent();
    }
}
