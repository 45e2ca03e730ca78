namespace Norvik.Engine;

/// <summary>The engine's main thread: the thread that created the current engine host.</summary>
public static class MainThread
{
    private static int _id;

    /// <summary>True on the main thread, and on every thread while no engine host has been created.</summary>
    public static bool IsCurrent => _id == 0 || Environment.CurrentManagedThreadId == _id;

    internal static void Claim() => _id = Environment.CurrentManagedThreadId;

    internal static void Release() => _id = 0;
}
