using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// The boot hook: the first scene, a camera and the boot object carrying <see cref="Main"/> and
/// the <see cref="NetworkManager"/>.
/// Scripts come from the editor folder (the only source until bundles are read).
/// </summary>
public static class PlayerBoot
{
    public const string SampleFolder = "samples/thornhold";

    public static void Boot(EngineHost host, PlayerOptions options)
    {
        var scripts = options.EditorDir ?? FindSample();
        if (scripts != null)
        {
            EditorScripts.Use(scripts);
            Application.IsEditor = true;
            Log.IsEditorRun = true;
        }
        else
        {
            Log.Warning("No script folder: run with --editor DIR");
        }

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var boot = new SceneObject("Main");
        boot.AddComponent<NetworkManager>();
        boot.AddComponent<Main>();
    }

    /// <summary>The sample game's folder, looked for from the working directory up.</summary>
    private static string? FindSample()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, SampleFolder);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
