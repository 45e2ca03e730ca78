using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>
/// The per-type registry of loaded assets with reference counts. Every Add and Get retains the asset's
/// bundle once; every successful Release releases it once.
/// </summary>
public static class LoadedSAssets
{
    internal static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static void Add<T>(string relPath, T obj, string bundlePath) where T : class
    {
        var entry = new SAsset<T>(relPath, obj, bundlePath);
        SAssetDict<T>.Loaded[relPath] = entry;
        SAssetDict<T>.index[obj] = relPath;
        ResMgr.RetainBundle(entry.BundlePath, entry);
    }

    public static T? Get<T>(string relPath) where T : class
    {
        if (!SAssetDict<T>.Loaded.TryGetValue(relPath, out var entry))
            return null;
        entry.RefCount++;
        entry.UsedAt = Now();
        ResMgr.RetainBundle(entry.BundlePath, entry);
        return entry.Object;
    }

    public static bool Contains<T>(string relPath) where T : class => SAssetDict<T>.Loaded.ContainsKey(relPath);

    /// <summary>The registered entry, or null.</summary>
    public static SAsset<T>? Entry<T>(string relPath) where T : class =>
        SAssetDict<T>.Loaded.GetValueOrDefault(relPath);

    /// <summary>Drops one reference; false for an object never registered (or gone) and for a count of 0.</summary>
    public static bool Release<T>(T obj) where T : class
    {
        if (!SAssetDict<T>.index.TryGetValue(obj, out var relPath) || !SAssetDict<T>.Loaded.TryGetValue(relPath, out var entry))
            return false;
        if (entry.RefCount == 0)
            return false;
        entry.RefCount--;
        if (entry.RefCount == 0)
            entry.Del();
        ResMgr.ReleaseBundle(entry.BundlePath);
        return true;
    }

    /// <summary>Forgets the entry; the asset is unloaded too unless it is an object template.</summary>
    public static void Del<T>(string relPath) where T : class
    {
        if (!SAssetDict<T>.Loaded.Remove(relPath, out var entry))
            return;
        SAssetDict<T>.index.Remove(entry.Object);
        if (entry.Object is not ObjectTemplate)
            AssetLifetime.Unload(entry.Object);
    }

    /// <summary>Releases the bundle once, forgets the entry and hands the object to the caller to unload.</summary>
    public static T? UnloadAsset<T>(string relPath) where T : class
    {
        if (!SAssetDict<T>.Loaded.Remove(relPath, out var entry))
            return null;
        SAssetDict<T>.index.Remove(entry.Object);
        ResMgr.ReleaseBundle(entry.BundlePath);
        return entry.Object;
    }

    public static void Clean<T>() where T : class
    {
        SAssetDict<T>.Loaded.Clear();
        SAssetDict<T>.index.Clear();
    }
}
