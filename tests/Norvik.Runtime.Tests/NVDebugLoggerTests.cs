/*
 * Checks that the static logger passes level and finished text to its helper, and drops calls
 * while the helper is null.
 */
namespace Norvik.Runtime.Tests;

public class NVDebugLoggerTests
{
    [Fact]
    public void Calls_reach_the_helper_with_their_level_and_text_and_do_nothing_without_one()
    {
        var helper = new RecordingHelper();
        NVDebugLogger.SetLogHelper(null);
        NVDebugLogger.Error("dropped");
        NVDebugLogger.SetLogHelper(helper);
        try
        {
            NVDebugLogger.Debug("plain {0}");
            NVDebugLogger.Info("x={0} y={1}", 1, 2);
            NVDebugLogger.Warning((object)42);
            NVDebugLogger.Fatal((object?)null);
        }
        finally
        {
            // The helper is shared static state, so it is cleared even when a call throws.
            NVDebugLogger.SetLogHelper(null);
        }
        // Text without arguments is not formatted, so its {0} stays, and a null object becomes
        // empty text. "dropped" is missing because earlier calls are not queued for a later
        // helper.
        Assert.Equal([(NVLogLevel.Debug, "plain {0}"), (NVLogLevel.Info, "x=1 y=2"), (NVLogLevel.Warning, "42"), (NVLogLevel.Fatal, "")], helper.Lines);
    }

    private sealed class RecordingHelper : ILogHelper
    {
        public List<(NVLogLevel, string)> Lines { get; } = new();

        public void Log(NVLogLevel level, string message) => Lines.Add((level, message));
    }
}
