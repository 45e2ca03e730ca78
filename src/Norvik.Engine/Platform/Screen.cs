namespace Norvik.Engine;

/// <summary>The render surface of the running player: its size in pixels, the safe area, the sleep setting.</summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Value of <see cref="SleepTimeout"/> that leaves dimming to the system setting.</summary>
    public const int SystemSetting = -2;

    private static RectangleF? _safeArea;

    public static int Width => PlayerLoop.Current.Renderer.Width;

    public static int Height => PlayerLoop.Current.Renderer.Height;

    /// <summary>The part of the screen not covered by notches or system bars; the whole surface unless set.</summary>
    public static RectangleF SafeArea
    {
        get => _safeArea ?? new RectangleF(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Seconds of inactivity before the screen dims, or one of the constants. A desktop only records it.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;
}
