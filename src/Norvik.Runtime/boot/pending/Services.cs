namespace Norvik.Pending;

/// <summary>Crash reporting: no crash-reporting service on this desktop build yet.</summary>
public sealed class BuglyTool
{
    public static BuglyTool Instance { get; } = new();

    public void InitBuglySDK()
    {
    }
}

/// <summary>Network manager: holds no script references yet.</summary>
public static class NetworkManager
{
    public static void DisposeLuaTable()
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

/// <summary>Audio manager: no clips loaded yet.</summary>
public static class AudioManager
{
    public static void CleanAudios()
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

/// <summary>Emoji table of rich text: empty.</summary>
public static class EmojiMgr
{
    public static void Clear()
    {
    }
}

/// <summary>Platform services facade: only the build extra-parameter file "otherParam.txt" of the in-app data.</summary>
public static class InitSdk
{
    public const string OtherParamFile = "otherParam.txt";

    /// <summary>The value of key in "otherParam.txt" (items "key=value" separated by ","; the first wins), or "".</summary>
    public static string GetBuildOtherParamByKey(string key)
    {
        var path = Path.Combine(Engine.Application.StreamingAssetsPath, OtherParamFile);
        if (!File.Exists(path))
            return "";
        foreach (var item in File.ReadAllText(path).Split(','))
        {
            var parts = item.Split('=');
            if (parts.Length > 1 && parts[0] == key)
                return parts[1];
        }
        return "";
    }
}

/// <summary>Frame-rate watcher: counts frames only.</summary>
public sealed class FpsWatcher(float sensitivity)
{
    public float Sensitivity { get; } = sensitivity;

    public int Frames { get; private set; }

    public void Update() => Frames++;
}
