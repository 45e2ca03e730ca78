namespace Norvik.Engine;

/// <summary>
/// Frame time, set by the player loop at the start of each frame. Scaled time advances by the
/// frame's delta times <see cref="TimeScale"/>; unscaled time follows the clock.
/// </summary>
public static class Time
{
    /// <summary>The physics interval is a float: a step counts as reached within a microsecond.</summary>
    private const double StepTolerance = 1e-6;

    private static double _timeScale = 1;
    private static double _fixedDeltaTime = 0.02;

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartAsDouble;

    public static double TimeSinceStartAsDouble { get; private set; }

    /// <summary>Scaled seconds of this frame (inside a physics step: <see cref="FixedDeltaTime"/>).</summary>
    public static float DeltaTime => (float)DeltaTimeAsDouble;

    public static double DeltaTimeAsDouble { get; private set; }

    public static float UnscaledDeltaTime => (float)UnscaledDeltaTimeAsDouble;

    public static double UnscaledDeltaTimeAsDouble { get; private set; }

    /// <summary>Unscaled seconds since the first frame.</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes scaled waits, physics steps and delayed invocations.</summary>
    public static float TimeScale
    {
        get => (float)_timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Interval of the physics step, in scaled seconds.</summary>
    public static float FixedDeltaTime
    {
        get => (float)_fixedDeltaTime;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    internal static double FixedDeltaTimeAsDouble => _fixedDeltaTime;

    /// <summary>A longer frame (a pause in the debugger, a slow load) advances scaled time by at most this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled time reached by the physics steps.</summary>
    public static double FixedTimeAsDouble { get; private set; }

    internal static void BeginFrame(double unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTimeAsDouble = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        DeltaTimeAsDouble = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        TimeSinceStartAsDouble += DeltaTimeAsDouble;
    }

    /// <summary>Runs <paramref name="step"/> once per physics interval reached by scaled time, with the step as delta time.</summary>
    internal static void RunFixedSteps(Action step)
    {
        double frameDelta = DeltaTimeAsDouble;
        try
        {
            while (FixedTimeAsDouble + _fixedDeltaTime <= TimeSinceStartAsDouble + StepTolerance)
            {
                FixedTimeAsDouble += _fixedDeltaTime;
                DeltaTimeAsDouble = _fixedDeltaTime;
                step();
            }
        }
        finally
        {
            DeltaTimeAsDouble = frameDelta;
        }
    }

    internal static void Reset()
    {
        TimeSinceStartAsDouble = 0;
        DeltaTimeAsDouble = 0;
        UnscaledDeltaTimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        FixedTimeAsDouble = 0;
        FrameCount = 0;
        _timeScale = 1;
        _fixedDeltaTime = 0.02;
    }
}
