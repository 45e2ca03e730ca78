namespace Norvik;

/// <summary>
/// Names from a version list come from the network and become paths under the document directory:
/// only plain relative paths that stay inside it are accepted.
/// </summary>
public static class ContentName
{
    /// <summary>True when name is relative, has no "." or ".." segment and resolves inside root.</summary>
    public static bool IsSafe(string name, string root)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0')) return false;
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':')) return false;
        foreach (var segment in name.Split('/', '\\'))
            if (segment is ".." or ".") return false;
        var fullRoot = Path.GetFullPath(root.TrimEnd('/', '\\') + "/");
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && full.Length > fullRoot.Length;
    }
}
