namespace norviksdk;

/// <summary>
/// The engine's player class: its static field holds the current activity. The desktop program sets
/// its stand-in here at start-up, tests a recording activity; the bridge reads it once, on first use.
/// </summary>
public static class PlayerActivity
{
#pragma warning disable CA2211, IDE1006 // the player class's static field, read as the device's is
    public static IActivity? currentActivity;
#pragma warning restore CA2211, IDE1006
}
