using Msg;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// What the boot controller's start-up and restart steps do to the UI: fonts, the loader class, and
/// taking the stage down and up again. (The content scale is the root's SetContentScaleFactor.)
/// </summary>
public static class UIScreen
{
    /// <summary>Loads the font resource as a dynamic font and registers it under the alias; a missing font is logged.</summary>
    public static void RegisterFont(string resourcePath, string alias)
    {
        UIFonts.RegisterFallbacks();
        if (UIFonts.LoadFontResource(resourcePath, alias) is { } font)
            FontManager.RegisterFont(font, alias);
        else
            UIServices.LogWarning("font not found: " + resourcePath);
    }

    /// <summary>The script-fed image loader becomes the class of every loader built from packages.</summary>
    public static void RegisterLoaderClass() => UIObjectFactory.SetLoaderExtension(() => new CustomGLoader());

    /// <summary>The UI part of stopping the script world, in the boot controller's order.</summary>
    public static void StopForRestart()
    {
        Stage.IsRestarting = true;
        EmojiMgr.getInstance().ClearAll();
        UIObjectFactory.Clear();
        TweenManager.Update();
        CustomGLoader.DisposeLuaTable();
    }

    /// <summary>Drops the stage and everything on it.</summary>
    public static void DisposeStage() => Stage.Instance?.Dispose();

    /// <summary>A new stage for the screen; the restart flag is cleared first.</summary>
    public static void InstantiateStage(float screenWidth, float screenHeight)
    {
        Stage.IsRestarting = false;
        Stage.Instantiate(screenWidth, screenHeight);
    }
}
