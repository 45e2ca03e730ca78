namespace Norvik.Engine.Audio;

/// <summary>
/// Time played of a voice that the device does not report, kept on the engine's unscaled clock: that
/// is a field read where a stopwatch would be a clock read, on the path of every effect start.
/// </summary>
internal struct PlayClock
{
    private double _startedAt;
    private double _pausedAt;

    public bool IsStarted { get; private set; }

    public readonly bool IsPaused => IsStarted && _pausedAt >= 0;

    public void Start()
    {
        IsStarted = true;
        _pausedAt = -1;
        _startedAt = Now;
    }

    public void Reset()
    {
        IsStarted = false;
        _pausedAt = -1;
    }

    public void Pause()
    {
        if (IsStarted && _pausedAt < 0)
            _pausedAt = Now;
    }

    /// <summary>False when it was not paused.</summary>
    public bool Resume()
    {
        if (!IsPaused)
            return false;
        _startedAt += Now - _pausedAt;
        _pausedAt = -1;
        return true;
    }

    /// <summary>Seconds played at pitch 1.</summary>
    public readonly double Elapsed => !IsStarted ? 0 : (_pausedAt >= 0 ? _pausedAt : Now) - _startedAt;

    private static double Now => Time.UnscaledTimeAsDouble;
}
