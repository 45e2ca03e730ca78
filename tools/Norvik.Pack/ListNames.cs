namespace Norvik.Pack;

/// <summary>Guards every name that goes into a version list or a package: relative, "/"-separated, no "..".</summary>
public static class ListNames
{
    public static string Check(string name, string source)
    {
        bool bad = name.Length == 0 || name.StartsWith('/') || name.Contains('\\') || name.Contains(':')
                   || name.Split('/').Any(s => s is "" or "." or "..");
        return bad ? throw new PackException(source, $"'{name}' is not a safe relative name") : name;
    }
}
