using System.Diagnostics;

namespace Norvik.Engine;

/// <summary>
/// The engine's log: info, warning and error channels written to the process console, with two
/// kinds of listeners. <see cref="MessageReceivedThreaded"/> listeners run on the thread that
/// logged, at once; <see cref="MessageReceived"/> listeners run on the main thread (a message
/// from another thread reaches them at the start of the next frame). Safe from any thread.
/// </summary>
public static class EngineLog
{
    /// <summary>A listener that logs would otherwise call itself without end; deeper messages go to the console only.</summary>
    private const int MaxNesting = 4;

    [ThreadStatic]
    private static int _nesting;

    /// <summary>Listeners called on the main thread.</summary>
    public static event LogCallback? MessageReceived;

    /// <summary>Listeners called on the logging thread, possibly several threads at once.</summary>
    public static event LogCallback? MessageReceivedThreaded;

    /// <summary>Whether messages are written to the process console (standard output; errors to standard error).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string text) => Write(LogType.Log, text);

    public static void Warning(string text) => Write(LogType.Warning, text);

    public static void Error(string text) => Write(LogType.Error, text, CurrentStack());

    public static void Assert(string text) => Write(LogType.Assert, text, CurrentStack());

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "");

    public static void Write(LogType type, string text, string stackTrace = "")
    {
        if (EchoToConsole)
            WriteConsole(type, text, stackTrace);
        if (_nesting >= MaxNesting)
            return;
        _nesting++;
        try
        {
            Notify(MessageReceivedThreaded, text, stackTrace, type);
            if (MessageReceived is null)
                return;
            if (MainThread.IsCurrent)
                Notify(MessageReceived, text, stackTrace, type);
            else
                PlayerLoop.Current.Post(() => Notify(MessageReceived, text, stackTrace, type));
        }
        finally
        {
            _nesting--;
        }
    }

    private static void Notify(LogCallback? listeners, string text, string stackTrace, LogType type)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((LogCallback)listener)(text, stackTrace, type);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"A log listener failed: {e}");
            }
        }
    }

    private static void WriteConsole(LogType type, string text, string stackTrace)
    {
        bool isError = type is LogType.Error or LogType.Exception or LogType.Assert;
        var writer = isError ? Console.Error : Console.Out;
        writer.WriteLine(stackTrace.Length == 0 ? text : text + Environment.NewLine + stackTrace);
    }

    private static string CurrentStack() => new StackTrace(2, true).ToString();
}
