namespace Norvik.Engine;

/// <summary>Kind of an engine log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives an engine log message: its text, the stack trace (empty for plain messages) and its kind.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
