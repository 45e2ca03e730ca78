using Norvik.Engine;

namespace Norvik.Resources.Tests;

/// <summary>Collects the log lines written while it is alive, at Debug level and above.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly LogLevel _level = Log.LogLevel;

    public LogCapture()
    {
        Log.LogLevel = LogLevel.Debug;
        EngineLog.MessageReceivedThreaded += OnWritten;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    private void OnWritten(string text, string stackTrace, LogType type)
    {
        // The log writes "[HH:mm:ss.ffff]" before the text and a separator line after it; keep the text.
        var line = System.Text.RegularExpressions.Regex.Replace(text, @"^\[\d\d:\d\d:\d\d\.\d+\]", "");
        int end = line.IndexOf("\n\n", StringComparison.Ordinal);
        lock (_lines)
            _lines.Add(end >= 0 ? line[..end] : line);
    }

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnWritten;
        Log.LogLevel = _level;
    }
}
