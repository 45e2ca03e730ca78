using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// How much of raylib's own log reaches the console. Warning by default, so its start-up chatter
/// (about forty INFO lines) stays quiet; applied before raylib is first used.
/// </summary>
public static class RaylibLog
{
    private static TraceLogLevel _level = TraceLogLevel.Warning;
    private static bool _applied;

    /// <summary>One of all, trace, debug, info, warning, error, fatal, none (any case).</summary>
    public static bool TrySetLevel(string name)
    {
        if (!Enum.TryParse<TraceLogLevel>(name, ignoreCase: true, out var level) || !Enum.IsDefined(level) || int.TryParse(name, out _))
            return false;
        _level = level;
        _applied = false;
        return true;
    }

    public static string LevelNames => string.Join(", ", Enum.GetNames<TraceLogLevel>().Select(n => n.ToLowerInvariant()));

    /// <summary>Applies the level unless done already; the player calls it first thing, before any raylib call.</summary>
    public static void EnsureApplied()
    {
        if (_applied)
            return;
        Raylib.SetTraceLogLevel(_level);
        _applied = true;
    }
}
