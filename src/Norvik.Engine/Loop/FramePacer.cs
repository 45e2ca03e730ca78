namespace Norvik.Engine;

/// <summary>
/// Waits until the next frame is due at a target frame rate: it sleeps for most of the wait and
/// spins only the last millisecond, so an idle game does not keep a core busy.
/// </summary>
internal sealed class FramePacer(IFrameClock clock)
{
    private const double SpinSeconds = 0.001;

    private double _nextFrame = clock.Seconds;

    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate <= 0 || clock is ManualClock)
            return;
        double interval = 1.0 / targetFrameRate;
        _nextFrame += interval;
        double now = clock.Seconds;
        if (_nextFrame < now - interval)
        {
            // Far behind (a long frame): start counting again instead of rushing to catch up.
            _nextFrame = now;
            return;
        }
        double sleep = _nextFrame - now - SpinSeconds;
        if (sleep > 0)
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        while (clock.Seconds < _nextFrame)
            Thread.SpinWait(64);
    }
}
