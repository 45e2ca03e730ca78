namespace Norvik;

/// <summary>Reference count of one bundle and the registry entries loaded from it.</summary>
public sealed class RefInfo(string relPath)
{
    public string RelPath { get; } = relPath;
    public uint RefCount { get; internal set; }
    public long UsedAt { get; internal set; }
    public HashSet<ISAsset> Assets { get; } = new(ReferenceEqualityComparer.Instance);
}
