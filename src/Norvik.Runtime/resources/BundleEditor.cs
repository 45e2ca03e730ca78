using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>Reads the "bundle" rules file once: the configuration bundle's text asset, or the project file in the editor.</summary>
public static class BundleEditor
{
    public const string EditorConfPath = "Assets/BundleResources/confs/bundle.txt";

    private static List<BundleSetting>? conf;

    public static IReadOnlyList<BundleSetting> GetConf()
    {
        if (conf != null)
            return conf;
        string? json = ResMgr.IsReadDirect()
            ? ReadProjectFile()
            : ResMgr.GetConfBundle()?.LoadAsset<TextAsset>("bundle")?.Text;
        return conf = json == null ? [] : PackRulesFile.Parse(json);
    }

    internal static void Reset() => conf = null;

    private static string? ReadProjectFile()
    {
        string path = Path.Combine(KResourceModule.EditorProjectPath, EditorConfPath);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
