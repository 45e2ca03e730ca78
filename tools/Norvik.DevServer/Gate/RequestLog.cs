namespace Norvik.DevServer.Gate;

/// <summary>One request the server answered. <see cref="Cut"/> marks a body closed on purpose half way.</summary>
public sealed record LoggedRequest(DateTimeOffset Time, string Method, string Path, int Status, bool Cut);

/// <summary>Every request served, in order, so tests and people can see exactly what a client fetched.</summary>
public sealed class RequestLog
{
    private readonly List<LoggedRequest> _entries = [];
    private readonly Lock _lock = new();

    public void Add(LoggedRequest entry)
    {
        lock (_lock) _entries.Add(entry);
    }

    public List<LoggedRequest> Snapshot()
    {
        lock (_lock) return [.. _entries];
    }

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}
