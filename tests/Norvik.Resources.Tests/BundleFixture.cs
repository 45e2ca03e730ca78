/*
 * Builds the bundle files that the resource tests load. Bundle and Texts write their file at once
 * and note its dependencies, while Script only collects sources. Finish turns the collected
 * scripts into group bundles and then writes the rules, the script map and the manifest, so it
 * must be called last.
 */
using System.Text;
using System.Text.Json;
using Norvik.Engine.Assets;

namespace Norvik.Resources.Tests;

/// <summary>Writes bundles, the configuration bundle and the manifest into a package's bundles folder.</summary>
public sealed class BundleFixture(string packageDir)
{
    /// <summary>
    /// LastDir puts the files of one folder into one bundle, so prefabs/units/knight lands in
    /// prefabs/prefabs/units. SingleFile gives each file its own, as dynamicres/dynamicres/news for
    /// dynamicres/news.
    /// </summary>
    public const string Rules = """
        [
          { "Dir": "Assets/BundleResources/prefabs", "Strategy": "LastDir", "MD5": false },
          { "Dir": "Assets/BundleResources/atlas", "Strategy": "LastDir", "MD5": true },
          { "Dir": "Assets/BundleResources/dynamicres", "Strategy": "SingleFile", "MD5": false },
          { "Dir": "Assets/BundleResources/data", "Strategy": "LastDir", "MD5": false }
        ]
        """;

    private readonly Dictionary<string, string[]> _dependencies = new();
    private readonly Dictionary<string, string> _scriptMap = new();
    private readonly Dictionary<string, List<(string, AssetType, byte[])>> _scripts = new();

    public string BundlesDir => Path.Combine(packageDir, "Bundles", "Android");

    public BundleFixture Bundle(string name, string[] dependencies, params (string Name, AssetType Type, byte[] Data)[] assets)
    {
        var writer = new AssetContainerWriter();
        foreach (var (asset, type, data) in assets)
            writer.Add(asset, type, data);
        // The offset is derived from the bundle name, so a bundle stored under another name may
        // not open.
        Write(name, writer.ToArray(BundleOffset.Of(name)));
        _dependencies[name] = dependencies;
        return this;
    }

    public BundleFixture Texts(string name, string[] dependencies, params string[] names) =>
        Bundle(name, dependencies, names.Select(n => (n, AssetType.TextAsset, Encoding.UTF8.GetBytes("text of " + n))).ToArray());

    /// <summary>A script in the map; with a null source its group bundle lacks the asset.</summary>
    public BundleFixture Script(string key, string group, string? source)
    {
        _scriptMap[key] = group + "/" + BundleNaming.Md5Of(key);
        // The group is registered even when the source is null, so Finish still writes its bundle
        // and only the asset is missing.
        if (!_scripts.TryGetValue(group, out var list))
            _scripts[group] = list = [];
        if (source != null)
            list.Add((BundleNaming.Md5Of(key), AssetType.TextAsset, Encoding.UTF8.GetBytes(source)));
        return this;
    }

    /// <summary>Writes "confs" and the manifest "Android".</summary>
    public void Finish()
    {
        // Must run before the manifest is encoded, because Bundle adds each script group to the
        // dependencies stored there.
        foreach (var (group, scripts) in _scripts)
            Bundle("ldt/" + group, [], scripts.ToArray());
        var confs = new AssetContainerWriter();
        confs.Add("bundle", AssetType.TextAsset, Encoding.UTF8.GetBytes(Rules));
        confs.Add("filetobundle", AssetType.TextAsset, JsonSerializer.SerializeToUtf8Bytes(_scriptMap));
        // Written directly instead of through Bundle, which keeps "confs" out of the manifest.
        Write("confs", confs.ToArray(BundleOffset.Of("confs")));
        var manifest = new AssetContainerWriter();
        manifest.Add("assetbundlemanifest", AssetType.Manifest, new BundleManifest(_dependencies).Encode());
        Write("Android", manifest.ToArray(BundleOffset.Of("Android")));
    }

    public void Write(string name, byte[] bytes)
    {
        string path = Path.Combine(BundlesDir, name);
        // Bundle names contain slashes, so the folders between may not exist yet. An existing file
        // is overwritten, which lets a test damage a bundle.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
