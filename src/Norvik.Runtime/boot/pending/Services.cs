namespace Norvik.Pending;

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
