using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// The UI toolkit's operations that boot and restart use: fonts under aliases, the content scale, the
/// loader class, item extensions, the tween update pass, packages, and the stage with its restart flag.
/// </summary>
public static class UiToolkit
{
    /// <summary>Font resource path by alias, as registered.</summary>
    public static Dictionary<string, string> Fonts { get; } = [];

    /// <summary>The stage's restart flag, consulted while the stage is rebuilt.</summary>
    public static bool StageRestarting
    {
        get => Stage.IsRestarting;
        set => Stage.IsRestarting = value;
    }

    /// <summary>Design size and match mode of the last content scale set.</summary>
    public static (int Width, int Height, bool MatchHeight) ContentScale { get; private set; }

    /// <summary>How many stages were made by <see cref="NewStage"/>.</summary>
    public static int StageGeneration { get; private set; }

    /// <summary>The UI root's size (the screen's while there is no stage).</summary>
    public static Func<(float Width, float Height)> RootSize { get; set; } = DefaultRootSize;

    private static (float Width, float Height) DefaultRootSize()
    {
        if (GRoot.Instance is { } root)
            return (root.Width, root.Height);
        return EngineHost.Current?.Renderer is { } renderer ? (renderer.Width, renderer.Height) : (750, 1334);
    }

    /// <summary>Loads the font resource as a dynamic font and registers it under the alias; a missing font is logged.</summary>
    public static void RegisterFont(string path, string alias)
    {
        Fonts[alias] = path;
        UIFonts.RegisterFallbacks();
        if (UIFonts.LoadFontResource(path, alias) is { } font)
            FontManager.RegisterFont(font, alias);
        else
            UIServices.LogWarning("font not found: " + path);
    }

    public static void SetContentScaleFactor(int designWidth, int designHeight, bool matchHeight)
    {
        ContentScale = (designWidth, designHeight, matchHeight);
        GRoot.Instance?.SetContentScaleFactor(designWidth, designHeight, matchHeight ? ScreenMatchMode.MatchHeight : ScreenMatchMode.MatchWidth);
    }

    /// <summary>The script-fed image loader becomes the class of every loader built from packages.</summary>
    public static void RegisterLoaderClass() => UIObjectFactory.SetLoaderExtension(() => new CustomGLoader());

    public static void ClearExtensionsAndLoaderClass() => FUIUtils.ClearExtensions();

    /// <summary>One update pass of the UI tween manager.</summary>
    public static void UpdateTweens() => TweenManager.Update();

    /// <summary>Kills every running tween of the engine's tween manager, the UI's and the scene's.</summary>
    public static void KillAllTweens() => Norvik.Engine.Tweening.Tweens.KillAll();

    public static void RemoveAllPackages() => UIPackage.RemoveAllPackages();

    public static void DisposeStage() => Stage.Instance?.Dispose();

    /// <summary>A new stage for the screen, drawn by the running engine host when there is one.</summary>
    public static void NewStage()
    {
        StageGeneration++;
        Stage.Instance?.Dispose();
        EnsureStage();
    }

    /// <summary>The stage, made now when there is none (the update screen can open before any other UI).</summary>
    public static Stage EnsureStage()
    {
        if (Stage.Instance is { } existing)
            return existing;
        if (EngineHost.Current is { } host)
            UIStageDriver.Install(host);
        var stage = Stage.Instance ?? Stage.Instantiate(750, 1334);
        // A content scale set while there was no stage applies to the stage made now.
        if (ContentScale.Width > 0)
            SetContentScaleFactor(ContentScale.Width, ContentScale.Height, ContentScale.MatchHeight);
        return stage;
    }
}
