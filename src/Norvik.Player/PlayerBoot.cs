using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// The boot hook: the first scene, a camera, the platform facade's object (<see cref="InitSdk"/>),
/// the <see cref="AudioManager"/> on an object of its own, and the boot object carrying
/// <see cref="Main"/> and the <see cref="NetworkManager"/>.
/// Scripts come from the package's script bundles, or from a project folder in editor mode.
/// </summary>
public static class PlayerBoot
{
    public static void Boot(EngineHost host, PlayerOptions options)
    {
        if (options.EditorDir is { } scripts)
        {
            EditorScripts.Use(scripts);
            Application.IsEditor = true;
            Log.IsEditorRun = true;
        }
        else if (!Directory.Exists(Application.StreamingAssetsPath) && !File.Exists(Application.StreamingAssetsPath))
        {
            Log.Warning("No package at {0}: build the player (it packs samples/thornhold), pass --package PATH, or --editor DIR",
                Application.StreamingAssetsPath);
        }

        // The update screen that Main opens lives on the UI stage, which draws after the cameras.
        Norvik.Engine.UI.UIStageDriver.Install(host);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        // The facade's object: the native side calls "JavaCallLua" on it by name.
        new SceneObject(InitSdk.ObjectName).AddComponent<InitSdk>();
        new SceneObject(nameof(NotifyMgr)).AddComponent<NotifyMgr>();
        new SceneObject(nameof(InGameWebView)).AddComponent<InGameWebView>();
        var boot = new SceneObject("Main");
        boot.AddComponent<NetworkManager>();
        var main = boot.AddComponent<Main>();
        foreach (var (key, value) in options.ScriptValues)
            main.SetData(key, value);
    }
}
