using System.IO.Compression;

namespace Norvik.Engine.Assets;

/// <summary>A run of bytes inside a file: a whole plain file, or a stored entry of a package archive.</summary>
public readonly record struct FileWindow(string FilePath, long Start, long Length);

/// <summary>
/// The engine's file readers for the path forms the resource layer produces: plain paths, "file://" URLs,
/// and the in-package form "jar:file://" + package + "!/assets/" + path. The package is either a folder
/// (whose content is the assets root) or a zip archive laid out like an Android package (entries under
/// "assets/", stored so they can be read in place).
/// </summary>
public static class PackageFiles
{
    public const string JarPrefix = "jar:";
    public const string AssetsSeparator = "!/assets/";

    /// <summary>Splits an in-package path into the package and the path under its assets root.</summary>
    public static bool TrySplitPackagePath(string path, out string package, out string inner)
    {
        int bang = path.IndexOf(AssetsSeparator, StringComparison.Ordinal);
        if (bang < 0)
        {
            package = inner = "";
            return false;
        }
        package = StripFileProtocol(path[..bang]);
        inner = path[(bang + AssetsSeparator.Length)..];
        return true;
    }

    /// <summary>"jar:file:///a", "file:///a" and "file://a" become "/a" (or "a"); other paths stay.</summary>
    public static string StripFileProtocol(string path)
    {
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal))
            path = path[JarPrefix.Length..];
        if (path.StartsWith("file:///", StringComparison.Ordinal))
            return OperatingSystem.IsWindows() ? path[8..] : path[7..];
        return path.StartsWith("file://", StringComparison.Ordinal) ? path[7..] : path;
    }

    public static bool IsPackageFolder(string package) => Directory.Exists(package);

    public static bool Exists(string path)
    {
        if (!TrySplitPackagePath(path, out var package, out var inner))
            return File.Exists(StripFileProtocol(path));
        if (IsPackageFolder(package))
            return File.Exists(Path.Combine(package, inner));
        return File.Exists(package) && PackageArchiveIndex.For(package).TryGet("assets/" + inner, out _);
    }

    /// <summary>Where the bytes of the file lie, for reading in place; fails for a compressed archive entry.</summary>
    public static FileWindow Locate(string path)
    {
        if (!TrySplitPackagePath(path, out var package, out var inner))
            return WholeFile(StripFileProtocol(path));
        if (IsPackageFolder(package))
            return WholeFile(Path.Combine(package, inner));
        var span = ArchiveEntry(package, inner, path);
        if (!span.IsStored)
            throw new InvalidDataException($"'{inner}' in package '{package}' is compressed; package entries must be stored");
        return new FileWindow(package, span.DataStart, span.Length);
    }

    public static byte[] ReadAllBytes(string path)
    {
        if (!TrySplitPackagePath(path, out var package, out var inner))
            return Read(WholeFile(StripFileProtocol(path)));
        if (IsPackageFolder(package))
            return Read(WholeFile(Path.Combine(package, inner)));
        var span = ArchiveEntry(package, inner, path);
        return span.IsStored ? Read(new FileWindow(package, span.DataStart, span.Length)) : ReadCompressed(package, inner, span.Length);
    }

    private static FileWindow WholeFile(string file) => new(file, 0, new FileInfo(file).Length);

    private static ArchiveEntrySpan ArchiveEntry(string package, string inner, string path)
    {
        if (!PackageArchiveIndex.For(package).TryGet("assets/" + inner, out var span))
            throw new FileNotFoundException($"'{inner}' is not in package '{package}'", path);
        return span;
    }

    private static byte[] ReadCompressed(string package, string inner, long length)
    {
        using var zip = ZipFile.OpenRead(package);
        using var entry = zip.GetEntry("assets/" + inner)!.Open();
        var bytes = new byte[length];
        entry.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] Read(FileWindow window)
    {
        using var file = new FileStream(window.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var result = new byte[window.Length];
        file.Position = window.Start;
        file.ReadExactly(result);
        return result;
    }
}
