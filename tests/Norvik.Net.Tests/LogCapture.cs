/*
 * Subscribes to the engine's static log event from construction to Dispose and queues the text of
 * each message, without its stack trace or type, so that tests can search it while other threads
 * still write.
 */
using System.Collections.Concurrent;
using Norvik.Engine;

namespace Norvik.Net.Tests;

/// <summary>Collects engine log messages written from any thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public LogCapture()
    {
        EngineLog.MessageReceivedThreaded += OnMessage;
    }

    /// <summary>
    /// Copies the queue, so a caller's list does not change as more messages arrive.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public bool Contains(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => EngineLog.MessageReceivedThreaded -= OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type) => _lines.Enqueue(condition);
}
