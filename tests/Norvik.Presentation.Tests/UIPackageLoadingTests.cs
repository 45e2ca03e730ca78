/*
 * Tests how CustomResLoader loads and releases UI packages and how CustomGLoader shares textures
 * fetched by url. FakeBundles takes the place of the bundle source and records loads and releases,
 * so tests can compare exact sequences. For loader tests, Provider installs a Lua module that only
 * notes requested urls; the test then plays the script's part by calling OnGetTexture2D. Both
 * classes keep static state, which the constructor and Cleanup clear.
 */
using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik.Presentation.Tests;

/// <summary>Bundles in memory: records what was opened, loaded and released.</summary>
public sealed class FakeBundles : IUIBundleSource
{
    public Dictionary<string, Dictionary<string, object>> Content { get; } = [];
    public List<string> Loads { get; } = [];
    public List<string> Released { get; } = [];

    /// <summary>
    /// The bundle name itself serves as the handle, and an unknown name gives null. fresh is true
    /// on each call, even for a bundle opened before.
    /// </summary>
    public object? LoadBundle(string bundleName, out bool fresh)
    {
        fresh = true;
        return Content.ContainsKey(bundleName) ? bundleName : null;
    }

    public object? LoadAsset(object bundle, string assetName, Type type)
    {
        // Recorded before the lookup, so a request for an asset the bundle lacks shows up too,
        // although it returns null.
        Loads.Add($"{bundle}:{assetName}");
        return Content[(string)bundle].GetValueOrDefault(assetName);
    }

    public void UnloadKeepingObjects(object bundle) { }

    public void ReleaseBundle(string bundleName) => Released.Add(bundleName);
}

public sealed class UIPackageLoadingTests : ScreenTestBase
{
    private readonly FakeBundles _bundles = new();
    /// <summary>
    /// One object plays the atlas page and LoadAsset returns that same object each time, so tests
    /// can compare it by reference.
    /// </summary>
    private readonly NTexture _page = new(PixelTexture.Solid(8, 8, UIColor.White));

    public UIPackageLoadingTests()
    {
        CustomResLoader.Clean();
        CustomResLoader.Bundles = _bundles;
        // For package Login the bundle names are lower case, ui/login_fui and ui/login_atlas,
        // while the assets inside keep the capital: Login_fui and Login_atlas0.
        _bundles.Content["ui/login_fui"] = new()
        {
            ["Login_fui"] = """{ "name": "Login", "atlases": ["atlas0"], "items": [ { "name": "logo", "type": "image", "atlas": "atlas0", "rect": [0, 0, 4, 4] } ] }""",
        };
        _bundles.Content["ui/login_atlas"] = new() { ["Login_atlas0"] = _page };
    }

    protected override void Cleanup()
    {
        CustomResLoader.Clean();
        // Puts the regular source back, so that later tests do not ask this test's in-memory
        // bundles.
        CustomResLoader.Bundles = new ResMgrBundleSource();
        CustomGLoader.DisposeLuaTable();
        UIServices.ImportScript = _ => null;
    }

    [Fact]
    public void Package_Login_reads_its_description_and_atlas_from_its_two_bundles()
    {
        CustomResLoader.AddPackage("Login");
        Assert.NotNull(UIPackage.GetItemByURL("pkg:Login/logo")!.Texture);

        Assert.Equal(["ui/login_fui:Login_fui", "ui/login_atlas:Login_atlas0"], _bundles.Loads);
        var info = CustomResLoader.LoadedPackage["Login"];
        Assert.Equal(("ui/login_fui", "ui/login_atlas"), (info.DescBundle.BundleName, info.ResBundle.BundleName));
        Assert.Same(info.ResBundle, CustomResLoader.LoadedAsset[_page]);
    }

    [Fact]
    public void An_atlas_texture_handed_out_twice_needs_two_releases_before_its_bundle_goes()
    {
        CustomResLoader.AddPackage("Login");
        var atlas = CustomResLoader.LoadedPackage["Login"].ResBundle;
        CustomResLoader.LoadResource("Login_atlas0", ".png", typeof(NTexture), out var method);
        CustomResLoader.LoadResource("Login_atlas0", ".png", typeof(NTexture), out _);
        Assert.Equal(DestroyMethod.Custom, method);
        // One distinct asset is loaded, but it has been handed out twice; the two counts are kept
        // apart.
        Assert.Equal((1, 2), (atlas.LoadedAssetCount, atlas.HandedOut(_page)));

        CustomResLoader.CustomTextureDestroyMethod(_page);
        Assert.Empty(_bundles.Released);
        Assert.Equal(1, atlas.LoadedAssetCount);

        CustomResLoader.CustomTextureDestroyMethod(_page);
        // Nothing is given back while one hand-out remains. The last release returns both bundle
        // references, one for each LoadResource call, which is why the name appears twice.
        Assert.Equal(["ui/login_atlas", "ui/login_atlas"], _bundles.Released);
        Assert.Equal(0, atlas.LoadedAssetCount);
        Assert.False(CustomResLoader.LoadedAsset.ContainsKey(_page));
    }

    [Fact]
    public void Removing_the_package_gives_its_atlas_page_back_through_the_custom_destroy()
    {
        CustomResLoader.AddPackage("Login");
        // The value is discarded; the read is there to get the atlas page loaded, so that
        // RemovePackage has a page to give back.
        _ = UIPackage.GetItemByURL("pkg:Login/logo")!.Texture;

        CustomResLoader.RemovePackage("Login");

        Assert.True(_page.IsUnloaded);
        Assert.Equal(["ui/login_atlas"], _bundles.Released);
        // The entry can still be looked up in LoadedPackage after the removal; its asset count has
        // dropped to 0.
        Assert.Equal(0, CustomResLoader.LoadedPackage["Login"].ResBundle.LoadedAssetCount);
    }

    [Fact]
    public void Unknown_packages_give_nothing()
    {
        // Shop was not added, so there is no asset, and None leaves the caller nothing to destroy.
        Assert.Null(CustomResLoader.LoadResource("Shop_atlas0", ".png", typeof(NTexture), out var method));
        Assert.Equal(DestroyMethod.None, method);
    }

    /// <summary>
    /// The Lua function notes the url and returns nothing, so loaders keep waiting until the test
    /// calls OnGetTexture2D. The caller owns the machine and must dispose it, and may call Asked
    /// only before that.
    /// </summary>
    private (LuaMachine Lua, Func<string> Asked) Provider()
    {
        var lua = new LuaMachine();
        var module = (LuaTable)lua.DoString("asked = {} return { LuaGetTexture2D = function(url) asked[#asked + 1] = url end }")[0]!;
        UIServices.ImportScript = path => path == CustomGLoader.ProviderModule ? module : null;
        return (lua, () => (string)lua.DoString("return table.concat(asked, ',')")[0]!);
    }

    [Fact]
    public void Loaders_waiting_for_one_url_ask_the_scripts_once_and_all_get_the_texture()
    {
        var (lua, asked) = Provider();
        using var _ = lua;
        var first = new CustomGLoader { Url = "dyn/hero.png" };
        var second = new CustomGLoader { Url = "dyn/hero.png" };
        var moved = new CustomGLoader { Url = "dyn/hero.png" };
        // Changing the url takes this loader off the hero.png wait and asks for other.png. Four
        // url assignments thus lead to two requests, because the three for hero.png share one.
        moved.Url = "dyn/other.png";
        Assert.Equal("dyn/hero.png,dyn/other.png", asked());

        CustomGLoader.OnGetTexture2D("dyn/hero.png", _page);

        Assert.Same(_page, first.Texture);
        Assert.Same(_page, second.Texture);
        Assert.Null(moved.Texture);
        // A loader created after the delivery is filled from the cache, so the list of requests
        // stays the same.
        Assert.Same(_page, new CustomGLoader { Url = "dyn/hero.png" }.Texture);
        Assert.Equal("dyn/hero.png,dyn/other.png", asked());
    }

    [Fact]
    public void A_null_texture_fails_the_waiting_loaders_and_caches_nothing()
    {
        var (lua, _) = Provider();
        using var _lua = lua;
        var loader = new CustomGLoader { Url = "dyn/missing.png" };

        CustomGLoader.OnGetTexture2D("dyn/missing.png", null);
        // No loader waits for this url, so its texture is not cached; the null delivery before it
        // is not cached either.
        CustomGLoader.OnGetTexture2D("dyn/nobody-asked.png", _page);

        Assert.True(loader.LoadFailed);
        Assert.Empty(CustomGLoader.Cached);
    }

    [Fact]
    public void The_url_null_only_logs()
    {
        // The literal text null as a url is logged once and does not count as a failed load.
        var loader = new CustomGLoader { Url = "null" };
        Assert.Equal(["url is null"], Logs);
        Assert.False(loader.LoadFailed);
    }

    [Fact]
    public void Disposing_by_bundle_name_unloads_the_matching_cached_textures()
    {
        var (lua, _) = Provider();
        using var _lua = lua;
        var other = new NTexture(PixelTexture.Solid(2, 2, UIColor.Black));
        _ = new CustomGLoader { Url = "dynamicres/heroes/a.png" };
        _ = new CustomGLoader { Url = "dynamicres/items/b.png" };
        CustomGLoader.OnGetTexture2D("dynamicres/heroes/a.png", _page);
        CustomGLoader.OnGetTexture2D("dynamicres/items/b.png", other);

        // The name heroes matches the folder in dynamicres/heroes/a.png, so that texture is
        // unloaded and leaves the cache, while the one under items stays usable.
        CustomGLoader.DisposeTextureByBundleName("heroes");

        Assert.True(_page.IsUnloaded);
        Assert.False(other.IsUnloaded);
        Assert.Equal(["dynamicres/items/b.png"], CustomGLoader.Cached.Keys);
    }
}
