/*
 * Serves typed assets by name, taking them from the LoadedSAssets registry or loading them
 * synchronously from the bundle that GetBundleName picks. GetAsset does the work and the typed
 * getters forward to it. Callers give an asset back either by object, through Release, which
 * lowers its count, or by name, which drops the registry entry whatever its count. The registry
 * passes its retains and releases on to the bundle counts.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

/// <summary>Assets by lower-case asset path, through the registry: a second request costs two map lookups.</summary>
public sealed partial class ResMgr
{
    public T? GetAsset<T>(string name, string extension = "") where T : class
    {
        name = name.ToLowerInvariant();
        // Entry only peeks, so an asset that is no longer alive gains no reference here and falls
        // through to a load; Get counts the use on both the asset and its bundle.
        if (LoadedSAssets.Entry<T>(name) is { } entry && AssetLifetime.IsAlive(entry.Object))
            return LoadedSAssets.Get<T>(name);

        string relPath = GetBundleName(name);
        var bundle = LoadBundleSync(relPath, false);
        if (bundle == null)
        {
            Log.Error("GetAsset ab is null. \n bundleName: {0} \n name: {1}", relPath, name);
            return null;
        }
        T? asset = null;
        try
        {
            asset = bundle.LoadAsset<T>(GetAssetName(name));
            if (asset == null)
                return null;
            if (LoadedSAssets.Contains<T>(name))
            {
                Log.Error("该资源已经加载过  name   " + name + "   BundleName " + relPath);
                return asset;
            }
            // Bundles in these folders get a deadline, defeatIntervalTime (20 by default) past the
            // timer, after which the file is closed but loaded assets stay. Set at timer 100, it
            // falls due once the time passed in exceeds 120.
            if (relPath.StartsWith("dynamicres/", StringComparison.Ordinal) || relPath.StartsWith("atlas/", StringComparison.Ordinal))
                AddBundleSelfReleaseMapByRelPath(relPath);
            LoadedSAssets.Add(name, asset, relPath);
            return asset;
        }
        catch (Exception e) when (e is AssetContainerException or InvalidOperationException)
        {
            // asset is still null if LoadAsset threw, but a failure in a later step returns the
            // loaded object.
            Log.Error(e.Message);
            EngineLog.Error("name   " + name + "   bundleName  " + relPath);
            return asset;
        }
    }

    public ObjectTemplate? GetPrefab(string name) => GetAsset<ObjectTemplate>(name);
    public Material? GetMaterial(string name) => GetAsset<Material>(name);
    public AnimatorController? GetAnimatorController(string resName) => GetAsset<AnimatorController>(resName.ToLowerInvariant());
    public AudioClip? GetAudioClip(string relPath) => GetAsset<AudioClip>(relPath);
    public TextAsset? GetTextAsset(string relPath) => GetAsset<TextAsset>(relPath);
    public AnimationClip? GetAnimation(string relPath) => GetAsset<AnimationClip>(relPath);

    public bool Release(ObjectTemplate obj) => LoadedSAssets.Release(obj);
    public bool Release(Material obj) => LoadedSAssets.Release(obj);
    public bool Release(TextAsset obj) => LoadedSAssets.Release(obj);
    public bool Release(AudioClip obj) => LoadedSAssets.Release(obj);
    public bool Release(AnimationClip obj) => LoadedSAssets.Release(obj);
    public bool Release(AnimatorController obj) => LoadedSAssets.Release(obj);

    /// <summary>Forgets the template of that name (it is not unloaded: instances may still use it).</summary>
    public void ReleasePrefab(string name) => LoadedSAssets.UnloadAsset<ObjectTemplate>(name);
    /// <summary>
    /// The name must already be lower-case: GetAsset registers under lower-case keys and these
    /// lookups convert nothing.
    /// </summary>
    public void ReleaseMaterial(string name) => UnloadByName<Material>(name);
    public void ReleaseTextAsset(string name) => UnloadByName<TextAsset>(name);
    public void ReleaseAudioClip(string name) => UnloadByName<AudioClip>(name);
    public void ReleaseAnimation(string name) => UnloadByName<AnimationClip>(name);
    public void ReleaseRuntimeAnimatorController(string name) => UnloadByName<AnimatorController>(name);

    private static void UnloadByName<T>(string name) where T : class =>
        AssetLifetime.Unload(LoadedSAssets.UnloadAsset<T>(name));

    /// <summary>Frame task form of <see cref="GetMaterial"/>: the result is only cached.</summary>
    public System.Collections.IEnumerator LoadMaterial(string name)
    {
        // An iterator body first runs on MoveNext, so nothing loads until then; a successful load
        // also takes a reference.
        GetMaterial(name);
        yield break;
    }

    /// <summary>Frame task form of <see cref="GetPrefab"/>: the result is only cached.</summary>
    public System.Collections.IEnumerator LoadPrefab(string name)
    {
        GetPrefab(name);
        yield break;
    }
}
