/*
 * Pins down how reference counts on assets in LoadedSAssets move together with the counts on their
 * bundles in ResMgr. Add and Get each take one reference on both, and Release gives one back on
 * both, whereas Del and UnloadAsset remove the entry whatever its count. The registries are
 * static, so they are emptied before and after each test, and the class runs in the non-parallel
 * collection.
 */
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Resources.Tests;

[Collection(ResourceState.Name)]
public sealed class RegistryTests : IDisposable
{
    public RegistryTests() => ResMgr.DisposeAll();

    public void Dispose() => ResMgr.DisposeAll();

    /// <summary>
    /// A bundle without an entry also reads as 0, so a test that needs to know the entry is gone
    /// must check the key itself.
    /// </summary>
    private static uint Count(string bundle) => ResMgr.GetBundleRefs().TryGetValue(bundle, out var info) ? info.RefCount : 0;

    [Fact]
    public void Add_and_two_gets_take_three_references_and_three_releases_delete_the_entry()
    {
        var text = new TextAsset("a", []);
        LoadedSAssets.Add("data/a", text, "data/data");
        Assert.Same(text, LoadedSAssets.Get<TextAsset>("data/a"));
        Assert.Same(text, LoadedSAssets.Get<TextAsset>("data/a"));
        Assert.Equal(3u, LoadedSAssets.Entry<TextAsset>("data/a")!.RefCount);
        Assert.Equal(3u, Count("data/data"));
        // Three references to the same asset still list it only once under its bundle.
        Assert.Single(ResMgr.GetBundleRefs()["data/data"].Assets);

        for (int i = 0; i < 3; i++)
            Assert.True(LoadedSAssets.Release(text));
        Assert.False(LoadedSAssets.Contains<TextAsset>("data/a"));
        Assert.Equal(0u, Count("data/data"));
        // The third release removed the entry and ended the asset's life, so a fourth finds
        // nothing and returns false.
        Assert.False(LoadedSAssets.Release(text));
        Assert.False(AssetLifetime.IsAlive(text));
    }

    [Fact]
    public void Registering_without_a_bundle_name_retains_a_bundle_named_like_the_asset()
    {
        LoadedSAssets.Add("loose/thing", new TextAsset("thing", []), "");
        Assert.Equal("loose/thing", LoadedSAssets.Entry<TextAsset>("loose/thing")!.BundlePath);
        Assert.Equal(1u, Count("loose/thing"));
    }

    [Fact]
    public void Del_unloads_assets_but_only_forgets_object_templates()
    {
        var text = new TextAsset("t", []);
        var template = new ObjectTemplate("p", new TemplateNode { Name = "P" });
        LoadedSAssets.Add("t", text, "b");
        LoadedSAssets.Add("p", template, "b");
        LoadedSAssets.Del<TextAsset>("t");
        LoadedSAssets.Del<ObjectTemplate>("p");
        Assert.False(AssetLifetime.IsAlive(text));
        Assert.True(AssetLifetime.IsAlive(template));
        Assert.False(LoadedSAssets.Contains<ObjectTemplate>("p"));
        // Del leaves the bundle references taken by the two Add calls in place.
        Assert.Equal(2u, Count("b"));
    }

    [Fact]
    public void UnloadAsset_releases_the_bundle_once_whatever_the_count()
    {
        var text = new TextAsset("t", []);
        LoadedSAssets.Add("t", text, "b");
        LoadedSAssets.Get<TextAsset>("t");
        Assert.Same(text, LoadedSAssets.UnloadAsset<TextAsset>("t"));
        // Add and Get made the count 2; unloading gives back one, and UnloadBundle below takes the
        // last.
        Assert.Equal(1u, Count("b"));
        Assert.Null(LoadedSAssets.UnloadAsset<TextAsset>("t"));
        Assert.False(LoadedSAssets.Release(text));
        ResMgr.UnloadBundle("b");
        Assert.False(ResMgr.GetBundleRefs().ContainsKey("b"));
    }
}
