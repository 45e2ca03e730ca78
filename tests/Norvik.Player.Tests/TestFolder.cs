namespace Norvik.Player.Tests;

/// <summary>A folder of a test's own, made before it runs and removed after; the player's document directory goes in "documents".</summary>
public abstract class TestFolder(string prefix) : IDisposable
{
    protected string Dir { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    protected string Documents => Path.Combine(Dir, "documents");

    public void Dispose() => Directory.Delete(Dir, true);
}
