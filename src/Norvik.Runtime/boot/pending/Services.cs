namespace Norvik.Pending;

/// <summary>Crash reporting: no crash-reporting service on this desktop build yet.</summary>
public sealed class BuglyTool
{
    public static BuglyTool Instance { get; } = new();

    public void InitBuglySDK()
    {
    }
}

/// <summary>Scene object manager: owns no objects yet.</summary>
public sealed class ObjectManager
{
    public static ObjectManager Instance { get; } = new();

    public void DestroyAll()
    {
    }
}

/// <summary>Platform event dispatcher: no subscriptions to drop yet.</summary>
public static class NorvikSDKEventHandler
{
    public static void Dispose()
    {
    }
}

/// <summary>Touch gesture bridge: none exists yet.</summary>
public static class FingleListener
{
    public static void DestroyInstance()
    {
    }
}

/// <summary>Frame-rate watcher: counts frames only.</summary>
public sealed class FpsWatcher(float sensitivity)
{
    public float Sensitivity { get; } = sensitivity;

    public int Frames { get; private set; }

    public void Update() => Frames++;
}
