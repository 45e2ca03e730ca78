namespace Norvik;

/// <summary>The type-independent part of a registry entry: its counts and its bundle.</summary>
public abstract class SAssetBase(string relPath, string bundlePath) : ISAsset
{
    public string RelPath { get; } = relPath;
    public uint RefCount { get; internal set; } = 1;
    public string BundlePath { get; } = string.IsNullOrEmpty(bundlePath) ? relPath : bundlePath;
    public long UsedAt { get; internal set; } = LoadedSAssets.Now();

    /// <summary>The bundle record this entry is listed in, while that record is current.</summary>
    internal RefInfo? RecordedIn;

    public abstract void Del();
}
