using Norvik.Lua;
using System.Text;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>
/// The in-package reads of the Android helper, served on the desktop from the shipped package: the
/// in-app data directory as a folder, or as a zip archive laid out like an Android package.
/// Paths are relative to the package's assets root.
/// </summary>
[LuaExposed]
public static class KAndroidPlugin
{
    /// <summary>Raised when there is no package to read from (on a device: the Java helper is missing).</summary>
    public const string HelperMissing =
        "[KAndroidPlugin]Error on Android Plugin. Check if Norvik.Android.jar file exist in your Plugins/Android/libs? Norvik DLL mode also not support.";

    private static string PackagePath(string path)
    {
        string package = Engine.Application.StreamingAssetsPath;
        if (!Directory.Exists(package) && !File.Exists(package))
            throw new InvalidOperationException(HelperMissing + " (no package at " + package + ")");
        return package + PackageFiles.AssetsSeparator + path.Replace('\\', '/');
    }

    public static bool IsAssetExists(string path)
    {
        try
        {
            return PackageFiles.Exists(PackagePath(path));
        }
        catch (InvalidDataException e)
        {
            Log.Error("[KAndroidPlugin] {0}", e.Message);
            return false;
        }
    }

    public static byte[] GetAssetBytes(string path) => PackageFiles.ReadAllBytes(PackagePath(path));

    public static string GetAssetString(string path) => Encoding.UTF8.GetString(GetAssetBytes(path));
}
