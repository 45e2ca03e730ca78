/*
 * Puts the static log into a known state for one test and records what it emits. The field
 * initialisers save the old settings before the constructor changes them, and Dispose unsubscribes
 * before restoring them. Since the settings are process-wide, nested captures must be disposed in
 * reverse order.
 */
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

/// <summary>Collects engine log messages while alive and restores the log's settings afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogLevel _level = Log.LogLevel;
    private readonly bool _production = Log.IsProduction;
    private readonly bool _echo = EngineLog.EchoToConsole;

    public LogCapture(bool production = false)
    {
        Log.SetProduction(production);
        Log.LogLevel = LogLevel.Info;
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceivedThreaded += OnMessage;
    }

    public List<(string Text, LogType Type)> Messages { get; } = new();

    public IEnumerable<string> Texts => Messages.Select(m => m.Text);

    public void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= OnMessage;
        Log.SetProduction(_production);
        Log.LogLevel = _level;
        EngineLog.EchoToConsole = _echo;
    }

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        // The handler can run on whichever thread logs, so additions take turns.
        lock (Messages)
            Messages.Add((condition, type));
    }
}
