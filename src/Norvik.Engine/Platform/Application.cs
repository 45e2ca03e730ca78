namespace Norvik.Engine;

/// <summary>
/// Facts about the running application. The desktop program behaves as the Android build:
/// <see cref="Platform"/> is "Android" unless set otherwise (tests set it to take other branches).
/// </summary>
public static partial class Application
{
    public const string AndroidPlatform = "Android";

    /// <summary>The writable per-user directory (document directory).</summary>
    public static string PersistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Norvik", "document");

    /// <summary>The read-only data shipped with the program (in-app data directory).</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>Platform name: "Android", "IPhonePlayer", "WindowsPlayer", "WindowsEditor", ...</summary>
    public static string Platform { get; set; } = AndroidPlatform;

    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Package identifier.</summary>
    public static string Identifier { get; set; } = "com.norvik.thornhold";

    public static string Version { get; set; } = "1.0.0";

    public static bool IsEditor { get; set; }

    /// <summary>Frames per second the real-clock driver aims at; 0 or less: as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitRequested { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>Opens URLs for <see cref="OpenURL"/>; by default nothing is opened (the request is only logged).</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Raised by <see cref="Quit"/> before the driver stops.</summary>
    public static event Action? Quitting;

    public static void OpenURL(string url) => OpenURL(url, url);

    /// <summary>Opens url, writing logAs in the log in its place (for an address that carries a credential).</summary>
    public static void OpenURL(string url, string logAs)
    {
        EngineLog.Info($"OpenURL: {logAs}");
        UrlOpener?.Invoke(url);
    }

    /// <summary>Asks the driver to stop after the current frame with this exit code.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        ExitCode = exitCode;
        Quitting?.Invoke();
    }

    /// <summary>The application gained or lost the focus: components hear it through OnApplicationFocus.</summary>
    public static void NotifyFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
            return;
        IsFocused = hasFocus;
        Broadcast(c => c.OnApplicationFocus(hasFocus));
    }

    /// <summary>The application was paused or resumed: components hear it through OnApplicationPause.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Back to the state of a fresh process (a new engine host does this); paths and settings stay.</summary>
    internal static void ResetRunState()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitRequested = false;
        ExitCode = 0;
    }

    private static void Broadcast(Action<Component> call)
    {
        foreach (var scene in SceneManager.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                BroadcastTo(root, call);
    }

    private static void BroadcastTo(SceneObject obj, Action<Component> call)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var component in obj.Components.ToArray())
        {
            if (component.IsActiveAndEnabled && component.State != ComponentState.Created)
                Component.Guard(() => call(component));
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            BroadcastTo(obj.Transform.GetChild(i).SceneObject, call);
    }
}
