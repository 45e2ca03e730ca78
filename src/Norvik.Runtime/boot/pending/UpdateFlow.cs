using System.Collections;

namespace Norvik.Pending;

/// <summary>Gate configuration: no gate configured, so no country, no backup gate, not a production stage.</summary>
public static class GateConfig
{
    public static string GetCountry() => "";

    public static void CheckSetCountryBackup()
    {
    }

    public static bool IsProduction() => false;
}

/// <summary>Update check: with no gate configured the answer is always "no update", so the game is entered at once.</summary>
public static class GameVersion
{
    public static string Country { get; set; } = "";

    public static void CheckUpdate() => Main.Instance?.GotoGame();

    public static void ResetTrackState()
    {
    }
}

/// <summary>Gate speed test: nothing to test without gates.</summary>
public static class NetPing
{
    public static IEnumerator TestSpeed()
    {
        yield break;
    }
}

/// <summary>Funnel steps (sent nowhere until the analytics reporter exists).</summary>
public enum LossReason
{
    launchgame = 0,
    prepare_first_launch_begin = 1,
    prepare_first_launch_end = 2,
}

public static class LossTrack
{
    public static void Add(LossReason reason, string value)
    {
    }
}
