namespace Norvik.Pending;

/// <summary>Resource paths: nothing to set up while scripts come from the editor folder.</summary>
public static class KResourceModule
{
    public static void Instance(bool refresh)
    {
    }
}

/// <summary>Bundle manager: no bundles yet; read-direct exactly when editor mode is on.</summary>
public sealed class ResMgr
{
    public static ResMgr Instance { get; } = new();

    public static bool IsReadDirect() => EditorScripts.IsOn;

    public static void SetFileSearchStrategy()
    {
    }

    public static void PreloadManifest()
    {
    }

    public static void DisposeAll()
    {
    }

    public void RealeaseBundleHandle(float currentTime)
    {
    }
}

/// <summary>The UI toolkit's image loader of the game: holds no script table yet.</summary>
public static class CustomGLoader
{
    public static void DisposeLuaTable()
    {
    }
}

/// <summary>The engine's sprite-atlas requests, answered from "atlas/" + name once bundles load assets.</summary>
public static class SpriteAtlasRequests
{
    public static void Register()
    {
    }
}
