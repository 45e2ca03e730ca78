using Norvik.Engine;

namespace Norvik.Pending;

/// <summary>Screen facts the boot needs: the safe area is the whole render surface; sleep cannot be changed on a desktop.</summary>
public static class Screen
{
    /// <summary>Seconds before the screen sleeps; -1 never.</summary>
    public static int SleepTimeout { get; set; }

    public static ScreenRect SafeArea => PlayerLoop.Current.Renderer is { } r ? new ScreenRect(0, 0, r.Width, r.Height) : default;
}
