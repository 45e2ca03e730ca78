namespace Norvik.Resources.Tests;

/// <summary>Collects the log lines written while it is alive, at Debug level and above.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly LogLevel _level = Log.LogLevel;

    public LogCapture()
    {
        Log.LogLevel = LogLevel.Debug;
        Log.Written += OnWritten;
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

    private void OnWritten(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add(text);
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.LogLevel = _level;
    }
}
