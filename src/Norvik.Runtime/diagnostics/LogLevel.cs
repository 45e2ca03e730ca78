namespace Norvik;

/// <summary>Levels of <see cref="Log"/>; a message is written when its level is at least <see cref="Log.LogLevel"/>.</summary>
public enum LogLevel
{
    All = 0,
    Trace = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
}
