namespace Norvik.Presentation.Tests;

/// <summary>Where the sample game's project folder is, looked for from the test binaries up.</summary>
public static class SampleProject
{
    public static readonly string Folder = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "thornhold");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("samples/thornhold not found above " + AppContext.BaseDirectory);
    }
}
