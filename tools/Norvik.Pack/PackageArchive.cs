using System.IO.Compression;

namespace Norvik.Pack;

/// <summary>
/// A package folder as a zip laid out like an Android package: every file under "assets/", stored without
/// compression (so bundles can be read at an offset in place), in name order with a fixed time stamp.
/// </summary>
public static class PackageArchive
{
    public const string AssetsRoot = "assets/";

    public static void Write(string packageDir, string archivePath)
    {
        var files = Directory.GetFiles(packageDir, "*", SearchOption.AllDirectories)
            .Select(f => (Name: AssetsRoot + Path.GetRelativePath(packageDir, f).Replace('\\', '/'), File: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => (ListNames.Check(f.Name, f.File), File.ReadAllBytes(f.File)));
        Packer.WriteIfChanged(Path.GetFullPath(archivePath), NetArchive.Zip(files, CompressionLevel.NoCompression));
    }
}
