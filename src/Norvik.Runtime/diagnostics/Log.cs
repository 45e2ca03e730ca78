using System.Runtime.CompilerServices;
using Norvik.Engine;

namespace Norvik;

/// <summary>
/// The one logging facility of native code and scripts. Filters by <see cref="LogLevel"/>, drops
/// everything below Error in production stages, stamps each line with the time of day and routes it
/// to the engine log's info, warning or error channel. Safe from any thread.
/// </summary>
public static partial class Log
{
    private const string Separator = "=================================================================";
    private const string LineTemplate = "[{0}]{1}\n\n" + Separator + "\n\n";
    private const string TimeFormat = "HH:mm:ss.ffff";
    private const string FormatErrorText = "szMsg DoLog format Error";

    private static bool _isProduction;

    static Log()
    {
        try
        {
            IsEditorRun = Application.IsEditor;
            _isProduction = BuildStageFile.IsProduction(BuildStageFile.ReadStage());
        }
        catch (Exception e)
        {
            LogConsole_MultiThread("Log Static Constructor Failed!");
            LogConsole_MultiThread(e.Message + " , " + e.StackTrace);
        }
    }

    public static LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>True when running inside the authoring editor.</summary>
    public static bool IsEditorRun { get; set; }

    /// <summary>Whether the build stage is a production stage (only errors are printed).</summary>
    public static bool IsProduction => _isProduction;

    /// <summary>Receives the final text of every error logged through <see cref="LogErrorWithStack"/>.</summary>
    public static event Action<string>? LogErrorEvent;

    /// <summary>Reads the stage again (after the in-app data directory has been set).</summary>
    public static void ReloadStage() => _isProduction = BuildStageFile.IsProduction(BuildStageFile.ReadStage());

    /// <summary>Test hook: pretend to run in a production stage or not.</summary>
    internal static void SetProduction(bool production) => _isProduction = production;

    public static void Trace(string format, params object?[]? args) => DoLog(format, args, LogLevel.Trace);

    public static void Debug(string format, params object?[]? args) => DoLog(format, args, LogLevel.Debug);

    public static void Info(string format, params object?[]? args) => DoLog(format, args, LogLevel.Info);

    public static void Warning(string format, params object?[]? args) => DoLog(format, args, LogLevel.Warning);

    public static void LogWarning(string format, params object?[]? args) => DoLog(format, args, LogLevel.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string format, params object?[]? args) => LogErrorWithStack(Format(format, args), 2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string format, params object?[]? args) => LogErrorWithStack(Format(format, args), 2);

    /// <summary>Joins the values' texts with ", " and logs the result at Info.</summary>
    public static void Logs(params object?[] values) => DoLog(string.Join(", ", values), null, LogLevel.Info);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogException(Exception exception)
    {
        string text = string.Format("Exception: {0}", exception.Message);
        if (exception.InnerException is { } inner)
            text += string.Format(" InnerException: {0}", inner.Message);
        text += " , " + exception.StackTrace;
        LogErrorWithStack(text, 2);
    }

    /// <summary>
    /// Logs "[ERROR]" + text with the file, line and method of the stack frame
    /// <paramref name="depth"/> levels above this call (1: the caller of this method).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorWithStack(string text, int depth)
    {
        var frame = GetTopStack(depth);
        string line = string.Format("[ERROR]{0}\n\n{1}:{2}\t{3}", text, frame?.GetFileName(), frame?.GetFileLineNumber(), frame?.GetMethod()?.Name);
        Console.WriteLine(line);
        DoLog(line, null, LogLevel.Error);
        LogErrorEvent?.Invoke(line);
    }

    /// <summary>The stack frame <paramref name="depth"/> levels above the caller of this method (0: the caller itself), or the outermost one.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static System.Diagnostics.StackFrame? GetTopStack(int depth)
    {
        var stack = new System.Diagnostics.StackTrace(1, true);
        int count = stack.FrameCount;
        return count == 0 ? null : stack.GetFrame(Math.Clamp(depth, 0, count - 1));
    }

    /// <summary>Writes straight to the process console (inside the editor: logs at Info). Safe from any thread.</summary>
    public static void LogConsole_MultiThread(string format, params object?[]? args)
    {
        if (IsEditorRun)
            DoLog(format, args, LogLevel.Info);
        else
            Console.WriteLine(Format(format, args));
    }

    /// <summary>True when <paramref name="value"/> is not null; otherwise logs "[!!!]" + the format (or "[Check Null] Failed!") as an error.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool Check(object? value, string? format = null, params object?[]? args)
    {
        if (value is not null)
            return true;
        string message = "[!!!]" + (string.IsNullOrEmpty(format) ? "[Check Null] Failed!" : format);
        LogErrorWithStack(Format(message, args), 2);
        return false;
    }

    /// <summary>When the condition is false: logs "Assertion Failed!" and raises an error with the message "Assert".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition)
    {
        if (condition)
            return;
        LogErrorWithStack("Assertion Failed!", 2);
        throw new LogAssertException();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string format, params object?[]? args)
    {
        if (condition)
            return;
        LogErrorWithStack("Assertion Failed!", 2);
        throw new LogAssertException();
    }

    private static void DoLog(string format, object?[]? args, LogLevel level)
    {
        if (LogLevel > level)
            return;
        if (level <= LogLevel.Warning && _isProduction)
            return;
        string text = Format(format, args);
        string line = string.Format(LineTemplate, DateTime.Now.ToString(TimeFormat), text);
        switch (level)
        {
            case LogLevel.Trace:
            case LogLevel.Warning:
                EngineLog.Warning(line);
                break;
            case LogLevel.Error:
                EngineLog.Error(line);
                break;
            default:
                EngineLog.Info(line);
                break;
        }
    }

    /// <summary>The format applied to the arguments; without arguments, or when they do not fit, the format itself.</summary>
    private static string Format(string format, object?[]? args)
    {
        if (args is null || args.Length == 0)
            return format;
        try
        {
            return string.Format(format, args);
        }
        catch (FormatException)
        {
            EngineLog.Error(FormatErrorText);
            return format;
        }
    }
}

/// <summary>Raised by a failed <see cref="Log.Assert(bool)"/>.</summary>
public sealed class LogAssertException() : Exception("Assert");
