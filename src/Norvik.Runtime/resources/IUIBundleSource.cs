using Norvik.Engine.Assets;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>How the UI package loader reaches bundles; the bundle manager in the game, a fake in tests.</summary>
public interface IUIBundleSource
{
    /// <summary>Loads (or finds) the bundle; fresh is true when this load took a bundle reference.</summary>
    object? LoadBundle(string bundleName, out bool fresh);

    /// <summary>The asset of the bundle by name: the description as text, an atlas page as a UI texture.</summary>
    object? LoadAsset(object bundle, string assetName, Type type);

    /// <summary>Closes the bundle file at once, keeping the objects loaded from it.</summary>
    void UnloadKeepingObjects(object bundle);

    /// <summary>Gives back one bundle reference.</summary>
    void ReleaseBundle(string bundleName);
}

/// <summary>The bundle manager as the UI package loader's source.</summary>
public sealed class ResMgrBundleSource : IUIBundleSource
{
    public object? LoadBundle(string bundleName, out bool fresh)
    {
        fresh = !ResMgr.GetRelPathBundleLoaded(bundleName);
        return ResMgr.Instance.LoadBundleSync(bundleName, true);
    }

    public object? LoadAsset(object bundle, string assetName, Type type)
    {
        var assets = (AssetBundle)bundle;
        var name = assetName.ToLowerInvariant();
        return type == typeof(NTexture) ? assets.LoadAsset<NTexture>(name) : assets.LoadAsset<TextAsset>(name)?.Text;
    }

    public void UnloadKeepingObjects(object bundle) => ((AssetBundle)bundle).Unload(false);

    public void ReleaseBundle(string bundleName) => ResMgr.ReleaseBundle(bundleName);
}
