using System.Collections.Concurrent;

namespace Norvik.Net.Tests;

/// <summary>Collects log lines written from any thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public LogCapture()
    {
        Log.Line += OnLine;
    }

    public IReadOnlyList<string> Lines => [.. _lines];

    public bool Contains(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.Line -= OnLine;

    private void OnLine(string line) => _lines.Enqueue(line);
}
