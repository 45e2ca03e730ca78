namespace Norvik.Engine;

/// <summary>Yielded from a frame task: resume after that many seconds of scaled time (time scale 0 freezes it).</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yielded from a frame task: resume after that many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yielded from a frame task: resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame() { }
}
