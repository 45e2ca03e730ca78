namespace Norvik.Testing;

/// <summary>The repository the tests were built in, found from the test binaries' folder up.</summary>
public static class Repository
{
    private static readonly string Sample = Path.Combine("samples", "thornhold");

    /// <summary>The nearest folder at or above the test binaries' folder that holds the file or folder.</summary>
    public static string Holding(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate) || Directory.Exists(candidate))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException(relative + " not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The repository's root, the folder of Norvik.slnx.</summary>
    public static string Root => Holding("Norvik.slnx");

    /// <summary>The sample game's project folder.</summary>
    public static string SampleProject => Path.Combine(Holding(Sample), Sample);
}
