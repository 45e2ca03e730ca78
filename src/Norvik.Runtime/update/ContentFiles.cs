namespace Norvik;

/// <summary>The file lookups the update pipeline needs: the two roots and reads through the file search.</summary>
public interface IContentFiles
{
    /// <summary>The document directory, ending in "/".</summary>
    string DocumentPath { get; }

    /// <summary>"Bundles/" + build platform + "/".</summary>
    string BundlesPathRelative { get; }

    /// <summary>Resources are read straight from the project (editor only).</summary>
    bool IsReadDirect { get; }

    /// <summary>Text of an in-app file, or null when the package has none.</summary>
    string? ReadInAppText(string relativePath);

    /// <summary>Bytes of an in-app file, or null when the package has none.</summary>
    byte[]? ReadInAppBytes(string relativePath);

    /// <summary>"version.txt" as the file search finds it: the document copy when the strategy uses document files.</summary>
    string? ReadVersionText();
}

/// <summary>The lookups in use; the resource path module provides them.</summary>
public static class ContentFiles
{
    public static IContentFiles Current { get; set; } = new PackageFolderFiles();
}

/// <summary>
/// Lookups over the engine's two roots: the in-app data directory as a folder and the document
/// directory, whose copy of "version.txt" wins when present.
/// </summary>
public sealed class PackageFolderFiles : IContentFiles
{
    public string DocumentPath => WithSlash(Norvik.Engine.Application.PersistentDataPath);
    public string BundlesPathRelative => "Bundles/" + Norvik.Engine.Application.Platform + "/";
    public bool IsReadDirect => false;

    public string? ReadInAppText(string relativePath)
    {
        var bytes = ReadInAppBytes(relativePath);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    public byte[]? ReadInAppBytes(string relativePath)
    {
        var path = WithSlash(Norvik.Engine.Application.StreamingAssetsPath) + relativePath;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public string? ReadVersionText()
    {
        var document = DocumentPath + Version.VersionFile;
        return File.Exists(document) ? File.ReadAllText(document) : ReadInAppText(Version.VersionFile);
    }

    private static string WithSlash(string path) => path.Replace('\\', '/').TrimEnd('/') + "/";
}
