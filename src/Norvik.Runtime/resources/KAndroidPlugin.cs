using System.Text;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>
/// The in-package reads of the Android helper, served on the desktop from the shipped package: the
/// in-app data directory as a folder, or as a zip archive laid out like an Android package.
/// Paths are relative to the package's assets root.
/// </summary>
public static class KAndroidPlugin
{
    private static string PackagePath(string path) =>
        Engine.Application.StreamingAssetsPath + PackageFiles.AssetsSeparator + path.Replace('\\', '/');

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
