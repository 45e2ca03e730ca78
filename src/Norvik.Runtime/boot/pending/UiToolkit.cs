namespace Norvik.Pending;

/// <summary>
/// The UI toolkit's operations that boot and restart use: fonts, content scale, loader class,
/// item extensions, tweens, packages and the stage. Until the UI toolkit exists they record
/// their effect only.
/// </summary>
public static class UiToolkit
{
    /// <summary>Fonts registered by alias.</summary>
    public static Dictionary<string, string> Fonts { get; } = [];

    /// <summary>The stage's restart flag, consulted while the stage is rebuilt.</summary>
    public static bool StageRestarting { get; set; }

    /// <summary>Design size and match mode of the content scale.</summary>
    public static (int Width, int Height, bool MatchHeight) ContentScale { get; private set; }

    public static int StageGeneration { get; private set; }

    /// <summary>The UI root's size; the screen's until a UI root exists.</summary>
    public static Func<(float Width, float Height)> RootSize { get; set; } = () => (750, 1334);

    public static void RegisterFont(string path, string alias) => Fonts[alias] = path;

    public static void SetContentScaleFactor(int designWidth, int designHeight, bool matchHeight) =>
        ContentScale = (designWidth, designHeight, matchHeight);

    public static void RegisterLoaderClass()
    {
    }

    public static void ClearExtensionsAndLoaderClass()
    {
    }

    public static void UpdateTweens()
    {
    }

    public static void KillAllTweens()
    {
    }

    public static void RemoveAllPackages()
    {
    }

    public static void DisposeStage()
    {
    }

    public static void NewStage() => StageGeneration++;
}
