/*
 * Gives a test its own uniquely named scratch folder, made on construction and deleted with its
 * contents by Dispose. The File overloads write into it, creating parent folders as needed.
 */
namespace Norvik.Resources.Tests;

/// <summary>A scratch folder deleted with the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("norvik-res-").FullName;

    public string File(string relative, byte[] bytes)
    {
        string full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return full;
    }

    public string File(string relative, string text) => File(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            // An IOException, such as one from a file still open, leaves the folder behind instead
            // of failing the test.
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
