using System.Text.Json;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>The packing rules and the script map, read from the configuration bundle and cached.</summary>
public static class BundleConfig
{
    public const string BaseDir = BundleNaming.BaseDir;
    public static readonly BundleSetting Default = BundleNaming.Default;

    private static List<BundleSetting>? cachedPacks;
    private static Dictionary<string, string>? LuaFileMapCache;

    /// <summary>The rules of the "bundle" file as packing settings (rebuilt on every call in the editor).</summary>
    public static List<BundleSetting> Packs()
    {
        if (cachedPacks != null && !KResourceModule.IsEditor)
            return cachedPacks;
        return cachedPacks = BundleEditor.GetConf().ToList();
    }

    /// <summary>The script map "filetobundle": lower-case script path to "group/...".</summary>
    public static Dictionary<string, string> LuaFileMap()
    {
        if (LuaFileMapCache != null)
            return LuaFileMapCache;
        var text = ResMgr.GetConfBundle()?.LoadAsset<TextAsset>("filetobundle");
        LuaFileMapCache = text == null
            ? new Dictionary<string, string>()
            : JsonSerializer.Deserialize<Dictionary<string, string>>(text.Bytes) ?? new Dictionary<string, string>();
        return LuaFileMapCache;
    }

    public static void Reset()
    {
        cachedPacks = null;
        LuaFileMapCache = null;
        BundleEditor.Reset();
    }
}
