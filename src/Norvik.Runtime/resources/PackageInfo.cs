namespace Norvik;

/// <summary>The two bundles of one UI package.</summary>
public sealed class PackageInfo
{
    public PackageInfo(string packageName)
    {
        PackageName = packageName;
        var lower = packageName.ToLowerInvariant();
        DescBundle = new BundleInfo(this, string.Format("ui/{0}_fui", lower));
        ResBundle = new BundleInfo(this, string.Format("ui/{0}_atlas", lower));
    }

    public string PackageName { get; }
    public BundleInfo DescBundle { get; }
    public BundleInfo ResBundle { get; }

    /// <summary>Gives back both bundles' references.</summary>
    public void Dispose()
    {
        DescBundle.Release();
        ResBundle.Release();
    }
}

/// <summary>One bundle of a UI package and the assets handed out from it.</summary>
public sealed class BundleInfo(PackageInfo owner, string bundleName)
{
    private readonly Dictionary<object, int> _counts = new(ReferenceEqualityComparer.Instance);
    private int _references;

    public PackageInfo PkgInfo { get; } = owner;
    public string BundleName { get; } = bundleName;

    /// <summary>Distinct assets handed out and not yet given back.</summary>
    public int LoadedAssetCount { get; private set; }

    /// <summary>Bundle references this package holds (one per fresh load of the file).</summary>
    public int BundleReferences => _references;

    public int HandedOut(object asset) => _counts.GetValueOrDefault(asset);

    /// <summary>
    /// Loads one asset; the bundle file is opened for it and closed again at once, keeping the asset, so the
    /// next load opens it again. Each fresh open takes a bundle reference; all of them are given back when the
    /// last asset is.
    /// </summary>
    public object? LoadAsset(string name, Type type)
    {
        var bundles = CustomResLoader.Bundles;
        var handle = bundles.LoadBundle(BundleName, out bool fresh);
        if (handle == null)
            return null;
        if (fresh)
            _references++;
        var asset = bundles.LoadAsset(handle, name, type);
        if (asset != null)
        {
            if (_counts.TryGetValue(asset, out int count))
                _counts[asset] = count + 1;
            else
            {
                _counts[asset] = 1;
                LoadedAssetCount++;
            }
        }
        bundles.UnloadKeepingObjects(handle);
        return asset;
    }

    /// <summary>Gives back one hand-out; true when none of this asset is out any more.</summary>
    public bool ReleaseAsset(object asset)
    {
        if (!_counts.TryGetValue(asset, out int count))
            return true;
        if (count > 1)
        {
            _counts[asset] = count - 1;
            return false;
        }
        _counts.Remove(asset);
        if (--LoadedAssetCount == 0)
        {
            Release();
            CustomResLoader.ReleasePackageBundle(this);
        }
        return true;
    }

    /// <summary>Forgets the hand-outs and gives back every bundle reference this package took.</summary>
    public void Release()
    {
        _counts.Clear();
        LoadedAssetCount = 0;
        for (; _references > 0; _references--)
            CustomResLoader.Bundles.ReleaseBundle(BundleName);
    }
}
