using System.IO.Compression;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>Scripts from the script bundles, and the protocol description from the network code archive.</summary>
public sealed partial class ResMgr
{
    /// <summary>The script runtime's own utility module, the one script whose absence is not logged.</summary>
    public const string RuntimeUtilityScript = "runtime_util.lua";
    public const string EditorScriptsDir = "Assets/LuaScripts~/";
    public const string NetArchivePath = "Lua/clientNet.zip";
    public const string ProtocolEntry = "Lua/gen/net/protocol.pb";

    private static byte[]? pbFile;

    /// <summary>Bytes of the script at the lower-case path ("game/init.lua"), or an empty array when not found.</summary>
    public static byte[]? GetLuaFile(string relPath)
    {
        if (IsReadDirect())
        {
            string file = Path.Combine(KResourceModule.EditorProjectPath, EditorScriptsDir + relPath);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }

        string key = relPath.ToLowerInvariant();
        TextAsset? asset = null;
        if (BundleConfig.LuaFileMap().TryGetValue(key, out var mapped))
        {
            string group = mapped.Split('/')[0];
            Log.Debug("GetLuaFile {0} -> ldt/{1}", key, group);
            asset = Instance.LoadBundleSync("ldt/" + group, false)?.LoadAsset<TextAsset>(Util.MD5Path(key));
        }
        if (asset != null)
            return asset.Bytes;
        if (key != RuntimeUtilityScript)
            Log.Error("Lua not found: " + relPath);
        return [];
    }

    /// <summary>Stores a Base64 network code archive sent by the server as the document file "Lua/clientNet.zip".</summary>
    public static void UpdateNet(string content)
    {
        byte[] bytes = Util.FromBase64String(content);
        Util.WriteFile(KResourceModule.DocumentPath + NetArchivePath, bytes, false);
    }

    /// <summary>Loads "Lua/" + relPath (document copy first) as a network code archive when it exists.</summary>
    public static void doPreloadLua(string prefix, string relPath)
    {
        if (KResourceModule.GetResourceFullPath("Lua/" + relPath, false, out var fullPath, true) != GetResourceFullPathType.Invalid)
            loadLuaZip(prefix, fullPath!);
    }

    /// <summary>Unscrambles the archive and keeps its protocol description entry (prefix + name) in <see cref="GetPbFile"/>.</summary>
    public static void loadLuaZip(string prefix, string zipFullPath)
    {
        byte[] bytes = PackageFiles.ReadAllBytes(zipFullPath);
        byte[] plain = ByteTransforms.Strip(bytes);
        using var zip = new ZipArchive(new MemoryStream(plain.Length == 0 ? bytes : plain), ZipArchiveMode.Read);
        byte[]? found = null;
        foreach (var entry in zip.Entries)
        {
            string name = prefix + entry.FullName.Replace('\\', '/');
            using var stream = entry.Open();
            using var content = new MemoryStream();
            stream.CopyTo(content);
            if (name == ProtocolEntry)
                found = content.ToArray();
        }
        if (found != null)
            pbFile = found;
    }

    public static byte[]? GetPbFile() => pbFile;

    internal static void ForgetPbFileForTests() => pbFile = null;

    /// <summary>Copies an in-app file to the document directory.</summary>
    public static void copyLuaFile(string relPath)
    {
        string target = KResourceModule.DocumentPath + relPath;
        Log.Info("copyFile: {0} -> {1}", relPath, target);
        Util.WriteFile(target, LoadInAppFileBytes(relPath), false);
    }
}
