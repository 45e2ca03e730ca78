namespace Norvik.Engine.Assets;

/// <summary>A container file that cannot be read: damaged, truncated, of another kind or of an unknown version.</summary>
public sealed class AssetContainerException(string filePath, string problem)
    : IOException($"Asset bundle '{filePath}': {problem}")
{
    public string FilePath { get; } = filePath;
}
