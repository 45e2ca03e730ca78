namespace Norvik;

/// <summary>The file lookups of the update pipeline, through the resource path module and its file search strategy.</summary>
public static class ContentFiles
{
    /// <summary>The document directory, ending in "/".</summary>
    public static string DocumentPath => KResourceModule.DocumentPath;

    /// <summary>"Bundles/" + build platform + "/".</summary>
    public static string BundlesPathRelative => KResourceModule.BundlesPathRelative;

    /// <summary>Resources are read straight from the project (editor only).</summary>
    public static bool IsReadDirect => ResMgr.IsReadDirect();

    /// <summary>Bytes of an in-app file, or null when the package has none.</summary>
    public static byte[]? ReadInAppBytes(string relativePath) =>
        KResourceModule.IsShippedFilesExists(relativePath) ? KResourceModule.LoadSyncFromShippedFiles(relativePath) : null;

    /// <summary>Text of an in-app file, or null when the package has none.</summary>
    public static string? ReadInAppText(string relativePath) =>
        ReadInAppBytes(relativePath) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// <summary>"version.txt" as the file search finds it: the document copy while the strategy uses document files.</summary>
    public static string? ReadVersionText() =>
        ResMgr.LoadFileBytes(Version.VersionFile, false) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;
}
