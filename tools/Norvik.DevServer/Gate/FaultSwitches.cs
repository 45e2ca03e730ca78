using System.Text.Json.Serialization;

namespace Norvik.DevServer.Gate;

/// <summary>
/// One fault for the requests of a path ("/content/1.0.1/a.bin", or a prefix ending in "*"):
/// "fail" answers with <see cref="Status"/>, "cut" closes the connection half way through the body,
/// "delay" waits <see cref="DelayMs"/> before answering, "corrupt" serves the file with wrong bytes.
/// <see cref="Count"/> requests are affected; 0 means every request until the switches are cleared.
/// </summary>
public sealed class FaultSwitch
{
    public const string Fail = "fail";
    public const string Cut = "cut";
    public const string Delay = "delay";
    public const string Corrupt = "corrupt";
    private static readonly string[] Kinds = [Fail, Cut, Delay, Corrupt];

    [JsonPropertyName("path")] public string Path { get; init; } = "";
    [JsonPropertyName("kind")] public string Kind { get; init; } = "";
    [JsonPropertyName("count")] public int Count { get; set; }
    [JsonPropertyName("status")] public int Status { get; init; } = 500;
    [JsonPropertyName("delayMs")] public int DelayMs { get; init; }

    public string? Problem()
    {
        if (!Path.StartsWith('/')) return "\"path\" must start with '/'";
        if (!Kinds.Contains(Kind)) return "\"kind\" must be one of " + string.Join(", ", Kinds);
        if (Count < 0) return "\"count\" must not be negative";
        if (Kind == Fail && Status is < 100 or > 599) return "\"status\" must be an HTTP status";
        if (Kind == Delay && DelayMs <= 0) return "\"delayMs\" must be positive";
        return null;
    }

    public bool Matches(string path) =>
        Path.EndsWith('*') ? path.StartsWith(Path[..^1], StringComparison.Ordinal) : path == Path;
}

/// <summary>The fault switches in force; each request takes at most one switch of each kind.</summary>
public sealed class FaultSwitches
{
    private readonly List<FaultSwitch> _switches = [];
    private readonly Lock _lock = new();
    private CancellationTokenSource _cleared = new();

    /// <summary>Cancelled when the switches are cleared, so that requests held by a delay are let go.</summary>
    public CancellationToken Cleared
    {
        get { lock (_lock) return _cleared.Token; }
    }

    public void Add(FaultSwitch fault)
    {
        var problem = fault.Problem();
        if (problem != null) throw new ArgumentException(problem);
        lock (_lock) _switches.Add(fault);
    }

    public void Clear()
    {
        CancellationTokenSource old;
        lock (_lock)
        {
            _switches.Clear();
            old = _cleared;
            _cleared = new CancellationTokenSource();
        }
        old.Cancel();
        old.Dispose();
    }

    public List<FaultSwitch> Snapshot()
    {
        lock (_lock) return [.. _switches];
    }

    /// <summary>The switch of this kind that applies to one request of path, used up by it.</summary>
    public FaultSwitch? Take(string path, string kind)
    {
        lock (_lock)
        {
            var fault = _switches.FirstOrDefault(s => s.Kind == kind && s.Matches(path));
            if (fault == null) return null;
            if (fault.Count > 0 && --fault.Count == 0) _switches.Remove(fault);
            return fault;
        }
    }
}
