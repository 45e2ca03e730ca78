using System.Diagnostics;

namespace Norvik.Engine;

/// <summary>Where the player loop reads the time of each frame, in seconds.</summary>
public interface IFrameClock
{
    double Seconds { get; }
}

/// <summary>A clock that moves only when told: tests step it and get the same frames every run.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock does not go back.");
        Seconds += seconds;
    }
}

/// <summary>The process's monotonic clock.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}
