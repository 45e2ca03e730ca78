namespace Norvik.Runtime.Tests;

/// <summary>A test that opens a real window: skipped when there is no display (run the suite under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under xvfb-run";
    }
}
