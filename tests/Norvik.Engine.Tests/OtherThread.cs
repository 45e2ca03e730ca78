namespace Norvik.Engine.Tests;

internal static class OtherThread
{
    /// <summary>Runs the action on a new thread (never inline on the caller) and waits for it.</summary>
    public static void Run(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
