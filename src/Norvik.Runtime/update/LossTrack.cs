using Norvik.Lua;

namespace Norvik;

/// <summary>The loss funnel: every call sends one game event to the gate, nothing is filtered here.</summary>
[LuaExposed]
public static class LossTrack
{
    public const string FunnelEvent = "custom_loss";

    /// <summary>A funnel step; a value outside the table is sent as its decimal text.</summary>
    public static void Add(LossReason reason, string value) =>
        InitSdk.TrackGameEvent(FunnelEvent, reason.ToString(), value, "", "");

    /// <summary>A free-form step under its own event name.</summary>
    public static void AddEvent(string category, string stepId, string stepValue) =>
        InitSdk.TrackGameEvent(category, stepId, stepValue, "", "");
}
