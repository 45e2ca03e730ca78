using System.Text;

namespace Norvik;

/// <summary>
/// Names from a version list come from the network and become paths under the document directory and
/// URLs on the content host: only plain relative paths that stay inside their directory, fit the file
/// system and leave the runtime's own files alone are accepted.
/// </summary>
public static class ContentName
{
    /// <summary>Longest file or directory name, in UTF-8 bytes, that common file systems take.</summary>
    public const int MaxSegmentBytes = 255;

    /// <summary>Longest whole path, in UTF-8 bytes, that Linux and Android take.</summary>
    public const int MaxPathBytes = 4095;

    private const int ShownLength = 200;
    private static readonly string[] SaveDatabaseEndings = [".db", ".db-journal", ".db-wal", ".db-shm"];

    // The runtime's own files by their path in the document directory.
    private static readonly string[] OwnFiles =
    [
        Version.VersionFile, Version.TransferedVersionFile, Engine.PreferenceStore.FileName,
        PreReleaseDownloader.DirName + "/" + Version.VersionFile, PreReleaseDownloader.DirName + "/" + Version.VersionListFile,
    ];

    /// <summary>True when name is relative, has no "." or ".." segment and resolves inside root.</summary>
    public static bool IsSafe(string name, string root) => Refusal(name, root, "") == null;

    /// <summary>
    /// Why name may not be written under root (the document directory, or its sub-directory prefix), or
    /// null when it may. Names are refused when empty, longer than the file system allows, leaving root
    /// (also once percent escapes are decoded, as a web server would), or naming a file of the runtime.
    /// </summary>
    public static string? Refusal(string name, string root, string prefix)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0')) return "is empty";
        if (name.Split('/', '\\').Any(s => Encoding.UTF8.GetByteCount(s) > MaxSegmentBytes)
            || Encoding.UTF8.GetByteCount(root) + Encoding.UTF8.GetByteCount(name) > MaxPathBytes)
            return "is longer than the file system allows";
        if (!StaysInside(name, root)) return "leaves its directory";
        if (name.Contains('%') && !StaysInside(Decoded(name), root)) return "leaves its directory once its escapes are decoded";
        if (IsReserved(prefix.Length > 0 ? prefix + "/" + name : name)) return "is one of the runtime's own files";
        return null;
    }

    /// <summary>The name as an URL path: each segment escaped, so the host serves exactly the file the list names.</summary>
    public static string UrlPath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The name shortened for a log line.</summary>
    public static string Shown(string name) => name.Length <= ShownLength ? name : name[..ShownLength] + "... (" + name.Length + " characters)";

    private static bool StaysInside(string name, string root)
    {
        if (name.Length == 0 || name.Contains('\0')) return false;
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':')) return false;
        foreach (var segment in name.Split('/', '\\'))
            if (segment is ".." or ".") return false;
        var fullRoot = Path.GetFullPath(root.TrimEnd('/', '\\') + "/");
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && full.Length > fullRoot.Length;
    }

    private static string Decoded(string name)
    {
        try { return Uri.UnescapeDataString(name); }
        catch (UriFormatException) { return name; }
    }

    /// <summary>
    /// The files the runtime itself keeps in the document directory (versions, version lists, the
    /// preference file, the scripts' save databases at its top), their temporary forms, and the
    /// temporary files of transfers.
    /// </summary>
    private static bool IsReserved(string relative)
    {
        if (relative.EndsWith(DownloadTask.TemporarySuffix, StringComparison.OrdinalIgnoreCase)) return true;
        var path = relative.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) ? relative[..^4] : relative;
        if (OwnFiles.Any(o => string.Equals(o, path, StringComparison.OrdinalIgnoreCase))) return true;
        var segments = path.Split('/');
        // "Bundles/<platform>/version_list", whatever the platform of this build.
        if (segments.Length == 3 && string.Equals(segments[0], GameVersion.BundlesDir, StringComparison.OrdinalIgnoreCase)
            && string.Equals(segments[2], Version.VersionListFile, StringComparison.OrdinalIgnoreCase))
            return true;
        return segments.Length == 1 && SaveDatabaseEndings.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));
    }
}
