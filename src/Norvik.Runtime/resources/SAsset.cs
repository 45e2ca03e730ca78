using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>One registered asset: its key, the object, the callers' references and its bundle.</summary>
public sealed class SAsset<T>(string relPath, T obj, string bundlePath) : SAssetBase(relPath, bundlePath) where T : class
{
    public T Object { get; } = obj;

    private int _aliveAt = -1;

    /// <summary>Whether the object is still loaded; re-checked only after some asset was unloaded.</summary>
    public bool IsAlive
    {
        get
        {
            int generation = AssetLifetime.Generation;
            if (_aliveAt == generation)
                return true;
            if (!AssetLifetime.IsAlive(Object))
                return false;
            _aliveAt = generation;
            return true;
        }
    }

    public override void Del() => LoadedSAssets.Del<T>(RelPath);
}
