/*
 * Opens bundle files, keeps them in loadedBundles by relative path and counts their users in
 * bundleRefs. PreloadManifest or LoadManifest should run before LoadBundleSync, because
 * dependencies are found through the manifest and none are loaded without it. Retain and release
 * only move counts; closing a bundle is a separate call, either in full with UnloadBundle or
 * keeping its objects with UnloadBundleSelf or UnloadBundleOnlyRes. This state is static and
 * shared, and DisposeAll resets it.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>Bundles: names by the packing rules, cached loads with dependencies, reference counts, unloads.</summary>
public sealed partial class ResMgr
{
    public const string ManifestAssetName = "assetbundlemanifest";
    public const string ConfBundleName = "confs";

    private static AssetBundle? _mainAssetBundle;
    private static BundleManifest? manifest;
    private static readonly Dictionary<string, AssetBundle> loadedBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, RefInfo> bundleRefs = new(StringComparer.Ordinal);
    private static AssetBundle? ConfBundle;
    private static BundleSetting[]? bundleSettings;

    /// <summary>The dependency manifest, or null while none is loaded.</summary>
    public static BundleManifest? Manifest => manifest;

    public static void PreloadManifest()
    {
        // Read-direct mode returns here with manifest unset, and LoadBundleSync then finds no
        // dependencies to load.
        if (_mainAssetBundle != null || IsReadDirect())
            return;
        string name = KResourceModule.GetBuildPlatformName();
        _mainAssetBundle = LoadBundleFromFile(name, false);
        if (_mainAssetBundle == null)
        {
            // Choosing the strategy again may change UseDocFiles, so the single retry can resolve
            // the name to another root.
            ResourceHooks.CleanHotUpdateStatus();
            SetFileSearchStrategy();
            _mainAssetBundle = LoadBundleFromFile(name, false);
        }
        if (_mainAssetBundle == null)
        {
            string rel = KResourceModule.BundlesPathRelative + name;
            var type = KResourceModule.GetResourceFullPath(rel, false, out var full, false);
            // A second failure is reported with the resolved path; _mainAssetBundle stays null, so
            // a later call tries again.
            ResourceHooks.AddFunnelEvent("PreloadManifest", "PreloadManifest",
                string.Format("path: {0}, fullPath: {1}, pathType: {2}", rel, full ?? "", type));
            return;
        }
        manifest = _mainAssetBundle.LoadAsset<BundleManifest>(ManifestAssetName);
    }

    /// <summary>
    /// Unlike PreloadManifest, this also loads in read-direct mode, and it neither retries nor
    /// reports a funnel event.
    /// </summary>
    public static void LoadManifest()
    {
        if (_mainAssetBundle != null)
            return;
        _mainAssetBundle = LoadBundleFromFile(KResourceModule.GetBuildPlatformName(), false);
        manifest = _mainAssetBundle?.LoadAsset<BundleManifest>(ManifestAssetName);
    }

    public string GetBundleName(string path) => BundleNaming.GetBundleName(GetBundleSetting(), path, Util.MD5Path);

    public static string GetAssetName(string path) => BundleNaming.GetAssetName(path);

    public static BundleSetting GetBundlePackStrategy(string relPath) =>
        BundleNaming.FindSetting(GetBundleSetting(), relPath.ToLowerInvariant());

    /// <summary>
    /// Built on first use and kept until DisposeAll, so later changes to BundleConfig are not seen
    /// before that.
    /// </summary>
    public static BundleSetting[] GetBundleSetting() =>
        bundleSettings ??= BundleConfig.Packs().Select(BundleNaming.ToRuntime).ToArray();

    /// <summary>One bundle file through the file lookup, opened at its name's offset; null when missing or damaged.</summary>
    public static AssetBundle? LoadBundleFromFile(string relPath, bool containDocFiles)
    {
        // The offset is worked out from the relative name alone, so both branches below open the
        // file at the same offset.
        int offset = BundleOffset.Of(relPath);
        string rel = KResourceModule.BundlesPathRelative + relPath;
        if (IsReadDirect())
            return Open(Path.Combine(Application.StreamingAssetsPath, rel), offset);
        if (KResourceModule.GetResourceFullPath(rel, false, out var full, containDocFiles) == GetResourceFullPathType.Invalid)
        {
            Log.Error("LoadBundleFromFile failed, file not exists!, relPath: {0}", relPath);
            return null;
        }
        return Open(full!, offset);
    }

    private static AssetBundle? Open(string path, int offset)
    {
        try
        {
            return AssetBundle.LoadFromFile(path, offset);
        }
        catch (AssetContainerException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The bundle, loaded once; its dependencies are loaded (and retained once) with it.</summary>
    public AssetBundle? LoadBundleSync(string relPath, bool isDep)
    {
        // A closed bundle can stay in the map, so liveness is checked and a dead entry is dropped
        // and loaded afresh. A live hit returns before the retain below, even for a dependency.
        if (loadedBundles.TryGetValue(relPath, out var cached))
        {
            if (cached.IsAlive)
                return cached;
            loadedBundles.Remove(relPath);
        }

        bool containDocFiles = relPath.StartsWith("dynamicres/", StringComparison.Ordinal);
        // In read-direct mode dynamicres bundles come from the project folder, while others come
        // from StreamingAssetsPath.
        var bundle = IsReadDirect() && containDocFiles
            ? Open(Path.Combine(KResourceModule.EditorProjectPath, "Assets/ShippedFiles", KResourceModule.BundlesPathRelative + relPath), BundleOffset.Of(relPath))
            : LoadBundleFromFile(relPath, containDocFiles);
        if (bundle == null)
            return null;

        Log.Info("LoadBundleSync: {0}", relPath);
        // Registering before the dependencies load stops endless recursion: if A and B depend on
        // each other, B's request for A finds it in the map.
        loadedBundles[relPath] = bundle;
        // A fresh load cancels a pending full unload, which would otherwise destroy objects newly
        // loaded from the bundle.
        RemoveBundleReleaseMapByRelPath(relPath);
        // A direct load takes no reference itself. A bundle first loaded as a dependency has count
        // 1; an Add and a Get for one of its assets raise it to 3, and two releases bring it back
        // to 1.
        if (isDep)
            RetainBundle(relPath, null);
        // A dependency that cannot be opened does not stop the rest, and the requested bundle is
        // still returned.
        foreach (string dep in manifest?.GetAllDependencies(relPath.ToLowerInvariant()) ?? [])
            LoadBundleSync(dep, true);
        return bundle;
    }

    /// <summary>The configuration bundle "confs", loaded on first use.</summary>
    public static AssetBundle? GetConfBundle()
    {
        // This bundle is kept outside loadedBundles and bundleRefs, so it is not counted. A failed
        // load stores null and the next call tries again.
        if (ConfBundle is { IsAlive: true })
            return ConfBundle;
        EngineLog.Info(KResourceModule.BundlesPathRelative + ConfBundleName);
        return ConfBundle = LoadBundleFromFile(ConfBundleName, false);
    }

    /// <summary>
    /// A null asset, as in a dependency retain, raises the count but gives UnloadBundle no registry
    /// entry to delete.
    /// </summary>
    public static void RetainBundle(string relPath, ISAsset? asset)
    {
        if (!bundleRefs.TryGetValue(relPath, out var info))
            bundleRefs[relPath] = info = new RefInfo(relPath);
        info.RefCount++;
        info.UsedAt = LoadedSAssets.Now();
        if (asset != null)
            info.Assets.Add(asset);
    }

    /// <summary>
    /// RefCount is unsigned and would wrap below zero, so a release at zero is only logged.
    /// Reaching zero closes nothing here.
    /// </summary>
    public static void ReleaseBundle(string relPath)
    {
        if (IsReadDirect())
            return;
        if (!bundleRefs.TryGetValue(relPath, out var info))
            Log.Debug("ReleaseBundle failed: {0} not exist!", relPath);
        else if (info.RefCount == 0)
            Log.Debug("ReleaseBundle failed: {0} refCount is zero!", relPath);
        else
            info.RefCount--;
    }

    /// <summary>Full unload: the registry entries from the bundle, its count, the bundle and its objects.</summary>
    public static void UnloadBundle(string relPath)
    {
        // The count is not checked, so callers must know that nothing still needs the bundle. Its
        // entry is removed first, and ToArray lets Del run without disturbing the loop if the set
        // changes.
        if (bundleRefs.Remove(relPath, out var info))
            foreach (var asset in info.Assets.ToArray())
                asset.Del();
        if (loadedBundles.Remove(relPath, out var bundle) && bundle.IsAlive)
            bundle.Unload(true);
    }

    /// <summary>Drops the bundle file but keeps what was loaded from it; the entry stays (dead).</summary>
    public static void UnloadBundleOnlyRes(string relPath)
    {
        if (loadedBundles.TryGetValue(relPath, out var bundle))
            bundle.Unload(false);
    }

    public static void UnloadBundleSelf(string relPath) => UnloadBundleSelfReturn(relPath);

    /// <summary>
    /// True only when this call closed a live bundle; a missing or already closed one gives false.
    /// </summary>
    public static bool UnloadBundleSelfReturn(string relPath)
    {
        if (!loadedBundles.TryGetValue(relPath, out var bundle) || !bundle.IsAlive)
            return false;
        bundle.Unload(false);
        return true;
    }

    public void UnloadBundleByName(string name) => UnloadBundle(GetBundleName(name));
    public void UnloadBundleOnlyResByName(string name) => UnloadBundleOnlyRes(GetBundleName(name));
    public void UnloadBundleSelfByName(string name) => UnloadBundleSelf(GetBundleName(name));
    public bool UnloadBundleSelfByNameReturn(string name) => UnloadBundleSelfReturn(GetBundleName(name));

    /// <summary>
    /// Hands out the live map, so a caller's changes alter the cache itself.
    /// </summary>
    public static Dictionary<string, AssetBundle> GetLoadedBundlesDic() => loadedBundles;

    public static Dictionary<string, RefInfo> GetBundleRefs() => bundleRefs;

    public static AssetBundle? GetRelPathBundle(string relPath) =>
        loadedBundles.TryGetValue(relPath, out var bundle) && bundle.IsAlive ? bundle : null;

    public static bool GetRelPathBundleLoaded(string relPath) => GetRelPathBundle(relPath) != null;

    /// <summary>Unloads everything; the next <see cref="PreloadManifest"/> reads the manifest again.</summary>
    public static void DisposeAll()
    {
        // The maps and registries are emptied before the bundles and their objects are destroyed,
        // so lookups no longer lead to them.
        loadedBundles.Clear();
        ResourceHooks.ClearUiCaches();
        CleanRegistries();
        bundleRefs.Clear();
        _mainAssetBundle = null;
        manifest = null;
        ConfBundle = null;
        AssetBundle.UnloadAllAssetBundles(true);
        // Dropped together with the BundleConfig state, so the next GetBundleSetting call builds
        // the rules again.
        bundleSettings = null;
        BundleConfig.Reset();
    }
}
