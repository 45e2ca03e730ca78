/*
 * Checks how EngineLog hands messages to its two listener events, one called on the logging thread
 * and one called on the main thread. Each test subscribes delegates, logs, and unsubscribes in a
 * finally block, because the events are static and a leftover listener would go on hearing the
 * messages of later tests. OtherThread.Run joins its thread, so a worker's message is logged
 * before the test goes on.
 */
namespace Norvik.Engine.Tests;

public class EngineLogTests : EngineTest
{
    [Fact]
    public void Threaded_listeners_hear_on_the_logging_thread_and_main_thread_listeners_on_the_next_frame()
    {
        var threaded = new List<(string, LogType, int)>();
        var main = new List<(string, LogType, int)>();
        LogCallback onThreaded = (c, _, t) => { lock (threaded) threaded.Add((c, t, Environment.CurrentManagedThreadId)); };
        LogCallback onMain = (c, _, t) => main.Add((c, t, Environment.CurrentManagedThreadId));
        EngineLog.MessageReceivedThreaded += onThreaded;
        EngineLog.MessageReceived += onMain;
        try
        {
            int worker = 0;
            OtherThread.Run(() =>
            {
                worker = Environment.CurrentManagedThreadId;
                EngineLog.Warning("from worker");
            });
            EngineLog.Info("from main");

            // The worker's id is recorded inside the callback, so a match proves that the listener
            // ran on the thread that logged, not on the one that subscribed.
            Assert.Equal([("from worker", LogType.Warning, worker), ("from main", LogType.Log, Environment.CurrentManagedThreadId)], threaded);
            Assert.Equal([("from main", LogType.Log, Environment.CurrentManagedThreadId)], main);

            // The worker's message is held until a frame runs, so it lands at index 1 of main
            // although it was logged first.
            Host.Step(Frame);
            Assert.Equal(("from worker", LogType.Warning, Environment.CurrentManagedThreadId), main[1]);
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= onThreaded;
            EngineLog.MessageReceived -= onMain;
        }
    }

    [Fact]
    public void Errors_carry_a_stack_trace_and_a_failing_listener_does_not_stop_the_others()
    {
        string? stack = null;
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("listener broke");
        LogCallback recording = (_, s, _) => stack = s;
        // Subscribed ahead of the recording listener, so that the throw comes before recording has
        // had its turn.
        EngineLog.MessageReceivedThreaded += failing;
        EngineLog.MessageReceivedThreaded += recording;
        try
        {
            EngineLog.Error("bad");
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= failing;
            EngineLog.MessageReceivedThreaded -= recording;
        }
        Assert.Contains(nameof(Errors_carry_a_stack_trace_and_a_failing_listener_does_not_stop_the_others), stack);
    }

    [Fact]
    public void A_listener_that_logs_does_not_recurse_without_end()
    {
        int calls = 0;
        LogCallback echo = (c, _, _) =>
        {
            calls++;
            EngineLog.Info("echo " + c);
        };
        EngineLog.MessageReceivedThreaded += echo;
        try
        {
            EngineLog.Info("start");
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= echo;
        }
        // Each call logs again from inside the callback, so unlimited delivery would overflow the
        // stack. The range asks for at least one call and leaves the exact cut-off to the engine.
        Assert.InRange(calls, 1, 10);
    }
}
