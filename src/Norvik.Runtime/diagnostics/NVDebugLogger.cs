/*
 * Passes leveled messages to one replaceable helper held in a static field. The public methods
 * turn their arguments into text, and the last Forward overload hands level and text to the
 * helper. No level is filtered here, and nothing is stored for a helper installed later.
 */
using Norvik.Lua;

namespace Norvik;

/// <summary>Levels of the debugger module's logger.</summary>
[LuaExposed]
public enum NVLogLevel : byte
{
    /// <summary>
    /// Values differ from LogLevel: Error is 3 here, but 3 is Info there, so map by name, not by
    /// cast.
    /// </summary>
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Fatal = 4,
}

/// <summary>Where <see cref="NVDebugLogger"/> sends its messages.</summary>
public interface ILogHelper
{
    void Log(NVLogLevel level, string message);
}

/// <summary>The debugger module's logger: forwards (level, text) to the installed helper, or does nothing without one.</summary>
[LuaExposed]
public static class NVDebugLogger
{
    private static ILogHelper? s_LogHelper;

    /// <summary>
    /// Replaces the previous helper; null turns output off.
    /// </summary>
    public static void SetLogHelper(ILogHelper? helper) => s_LogHelper = helper;

    public static void Debug(object? message) => Forward(NVLogLevel.Debug, message?.ToString());
    public static void Debug(string format, params object?[] args) => Forward(NVLogLevel.Debug, format, args);
    public static void Info(object? message) => Forward(NVLogLevel.Info, message?.ToString());
    public static void Info(string format, params object?[] args) => Forward(NVLogLevel.Info, format, args);
    public static void Warning(object? message) => Forward(NVLogLevel.Warning, message?.ToString());
    public static void Warning(string format, params object?[] args) => Forward(NVLogLevel.Warning, format, args);
    public static void Error(object? message) => Forward(NVLogLevel.Error, message?.ToString());
    public static void Error(string format, params object?[] args) => Forward(NVLogLevel.Error, format, args);
    public static void Fatal(object? message) => Forward(NVLogLevel.Fatal, message?.ToString());
    public static void Fatal(string format, params object?[] args) => Forward(NVLogLevel.Fatal, format, args);

    /// <summary>
    /// Without arguments the text skips string.Format, so "{x}" passes unchanged. Otherwise
    /// formatting runs even with no helper, and a mismatched format throws to the caller.
    /// </summary>
    private static void Forward(NVLogLevel level, string format, object?[] args) =>
        Forward(level, args.Length == 0 ? format : string.Format(format, args));

    /// <summary>
    /// Null text reaches the helper as an empty string.
    /// </summary>
    private static void Forward(NVLogLevel level, string? text) => s_LogHelper?.Log(level, text ?? "");
}
