namespace Norvik;

/// <summary>One registered asset: its key, the object, the callers' references and its bundle.</summary>
public sealed class SAsset<T>(string relPath, T obj, string bundlePath) : ISAsset where T : class
{
    public string RelPath { get; } = relPath;
    public T Object { get; } = obj;
    public uint RefCount { get; internal set; } = 1;
    public string BundlePath { get; } = string.IsNullOrEmpty(bundlePath) ? relPath : bundlePath;
    public long UsedAt { get; internal set; } = LoadedSAssets.Now();

    public void Del() => LoadedSAssets.Del<T>(RelPath);
}
