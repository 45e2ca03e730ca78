using Norvik.Engine;

namespace Norvik.Resources.Tests;

/// <summary>
/// A document directory and an in-app package on disk, with the resource roots computed for them. Tests
/// that use it share the process-wide resource state, so they run one at a time.
/// </summary>
public sealed class ResourceWorld : IDisposable
{
    private readonly TempDir _dir = new();

    public string DocumentDir { get; }
    public string PackageDir { get; }

    public ResourceWorld(string platform = KResourceModule.PlatformName_Android, string? package = null)
    {
        DocumentDir = _dir.Combine("doc");
        PackageDir = package ?? _dir.Combine("app");
        Directory.CreateDirectory(DocumentDir);
        if (package == null)
            Directory.CreateDirectory(PackageDir);
        Application.PersistentDataPath = DocumentDir;
        Application.StreamingAssetsPath = PackageDir;
        Application.Platform = platform;
        KResourceModule.IsEditor = false;
        KResourceModule.ResetForTests();
        KResourceModule.Instance(false);
    }

    public string Doc(string relative, string text) => Write(Path.Combine(DocumentDir, relative), text);

    public string App(string relative, string text) => Write(Path.Combine(PackageDir, relative), text);

    public string Scratch(string relative) => _dir.Combine(relative);

    private static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        Application.Platform = KResourceModule.PlatformName_Android;
        KResourceModule.ResetForTests();
        _dir.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourceState
{
    public const string Name = "resource state";
}
