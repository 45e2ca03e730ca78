namespace Norvik;

/// <summary>
/// Editor mode: scripts read straight from a project folder (the player's "--editor DIR"
/// setting), so a game developer runs from sources. Module files are found whatever the letter
/// case of their names, as module paths are looked up lower-cased.
/// </summary>
public static class EditorScripts
{
    private static Dictionary<string, string> _files = new(StringComparer.Ordinal);

    /// <summary>The project's script folder; null when editor mode is off.</summary>
    public static string? Folder { get; private set; }

    public static bool IsOn => Folder != null;

    /// <summary>Turns editor mode on for a folder (null turns it off).</summary>
    public static void Use(string? folder)
    {
        Folder = folder == null ? null : Path.GetFullPath(folder);
        _files = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>The bytes of the script at a lower-cased relative path ("ui/login.lua"); null when there is none.</summary>
    public static byte[]? Read(string relativePath)
    {
        if (Folder == null)
            return null;
        if (!_files.TryGetValue(relativePath, out var file))
        {
            // New files appear while a developer works: look again before giving up.
            _files = Index(Folder);
            if (!_files.TryGetValue(relativePath, out file))
                return null;
        }
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    private static Dictionary<string, string> Index(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.lua", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/').ToLowerInvariant();
            files.TryAdd(relative, file);
        }
        return files;
    }
}
