namespace Norvik;

/// <summary>
/// The messages parsed from one receive, queued for the main thread together once the receive
/// is handled: one queue operation per receive instead of one per message. One thread at a time.
/// </summary>
public sealed class ReceivedMessages
{
    private readonly List<Message> _messages = [];

    public void Add(Message message) => _messages.Add(message);

    /// <summary>Queues what was collected, in order, and starts afresh.</summary>
    public void Flush()
    {
        if (_messages.Count == 0)
            return;
        NetworkManager.AddEvents([.. _messages]);
        _messages.Clear();
    }
}
