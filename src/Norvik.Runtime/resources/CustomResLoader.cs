using Norvik.Lua;
using Norvik.Engine.Assets;
using Norvik.Engine.UI;

namespace Norvik;

/// <summary>
/// Feeds UI packages from the bundles "ui/{package}_fui" (description) and "ui/{package}_atlas" (atlas pages),
/// and keeps the bundles' references in step with the atlas textures the toolkit holds.
/// </summary>
[LuaExposed]
public static class CustomResLoader
{
    public static bool IsPackageItemAutoRelease { get; set; } = true;
    public static readonly Dictionary<string, PackageInfo> LoadedPackage = [];

    /// <summary>Which bundle each handed-out atlas texture came from (by the texture object).</summary>
    public static readonly Dictionary<object, BundleInfo> LoadedAsset = new(ReferenceEqualityComparer.Instance);

    public static IUIBundleSource Bundles { get; set; } = new ResMgrBundleSource();

    static CustomResLoader()
    {
        UIPackage.CustomTextureDestroy = CustomTextureDestroyMethod;
        UIPackage.ReleaseResource = CustomPackageItemRelease;
        AssetDecoders.Register(AssetType.Texture, c => NTexture.From(c.Data) ?? throw new InvalidDataException($"texture {c.Name} is not an image"));
    }

    public static void AddPackage(string packageName)
    {
        if (ResMgr.IsReadDirect())
        {
            UIPackage.AddPackageFromFiles(Path.Combine(KResourceModule.EditorProjectPath, "Assets/BundleResources/UI/" + packageName));
            return;
        }
        if (LoadedPackage.ContainsKey(packageName))
            return;
        LoadedPackage[packageName] = new PackageInfo(packageName);
        UIPackage.AddPackage(packageName, LoadResource);
    }

    public static void LoadDepPackage(UIPackage uiPackage)
    {
        foreach (var dependency in uiPackage.Dependencies)
        {
            if (dependency.TryGetValue("name", out var name))
                AddPackage(name);
        }
    }

    /// <summary>The toolkit's resource callback: "{package}_fui" from the description bundle, anything else from the atlas bundle.</summary>
    public static object? LoadResource(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        var parts = name.Split('_');
        if (!LoadedPackage.TryGetValue(parts[0], out var package))
        {
            destroyMethod = DestroyMethod.None;
            return null;
        }
        destroyMethod = DestroyMethod.Custom;
        if (parts.Length > 1 && parts[1] == "fui")
            return package.DescBundle.LoadAsset(name, type);
        var asset = package.ResBundle.LoadAsset(name, type);
        if (asset != null)
            LoadedAsset[asset] = package.ResBundle;
        return asset;
    }

    public static void RemovePackage(string packageName) => UIPackage.RemovePackage(packageName);

    /// <summary>Once nothing of either bundle is handed out any more, the package goes: bookkeeping, bundles and the toolkit's copy.</summary>
    public static void ReleasePackageBundle(BundleInfo bi)
    {
        var package = bi.PkgInfo;
        if (package.DescBundle.LoadedAssetCount != 0 || package.ResBundle.LoadedAssetCount != 0)
            return;
        LoadedPackage.Remove(package.PackageName);
        package.Dispose();
        UIPackage.RemovePackage(package.PackageName);
    }

    /// <summary>The toolkit destroys an atlas texture: one hand-out of it is given back.</summary>
    public static void CustomTextureDestroyMethod(object texture)
    {
        if (!LoadedAsset.TryGetValue(texture, out var bi))
            return;
        // The entry stays while other hand-outs of the same texture are out, so that each of them is given back.
        if (bi.ReleaseAsset(texture))
            LoadedAsset.Remove(texture);
    }

    public static void CustomPackageItemRelease(PackageItem pi)
    {
        if (!IsPackageItemAutoRelease || ResMgr.IsReadDirect() || pi.Type != PackageItemType.Atlas || !pi.HasTexture)
            return;
        var texture = pi.Texture;
        pi.Texture = null;
        texture?.Unload();
    }

    public static void Clean()
    {
        foreach (var package in LoadedPackage.Values)
            package.Dispose();
        LoadedPackage.Clear();
        LoadedAsset.Clear();
    }
}
