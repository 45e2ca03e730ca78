/*
 * Copies the sample tree recursively into a temporary folder on construction and gives out paths
 * in the copy and beside it.
 */
using Norvik.Testing;

namespace Norvik.Resources.Tests;

/// <summary>A copy of the sample content project in a scratch folder, so builds can change it freely.</summary>
public sealed class SampleProject : IDisposable
{
    private readonly TempDir _dir = new();

    public string Root { get; }

    public SampleProject()
    {
        Root = _dir.Combine("thornhold");
        Copy(Repository.SampleProject, Root);
    }

    /// <summary>
    /// Outputs lie next to Root, not inside it, so a build never finds its own output among its
    /// input.
    /// </summary>
    public string Out(string name) => _dir.Combine(name);

    public string File(string relative) => Path.Combine(Root, relative);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The type is written in full because the File method of this class hides its short name.
        foreach (string file in Directory.GetFiles(from))
            System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) is not ("obj" or "bin"))
                Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose() => _dir.Dispose();
}
