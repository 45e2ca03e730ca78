/*
 * Tests the life of bundles and assets in ResMgr: loading with dependencies, reference counts,
 * delayed release, unloading and full disposal. The constructor writes a small set of bundles into
 * a temporary world, and then selects the search strategy and loads the manifest, which the
 * requests in the tests rely on. ResMgr and the asset registries are static, so state is cleared
 * both before and after each test. Failures are mostly observed through captured log lines,
 * because a failed load returns null instead of throwing.
 */
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik.Resources.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static state of
/// ResMgr requires.
/// </summary>
[Collection(ResourceState.Name)]
public sealed class BundleManagerTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly LogCapture _log = new();
    private readonly BundleFixture _bundles;

    public BundleManagerTests()
    {
        ResMgr.DisposeAll();
        // The units bundle needs data/data and shared, and data/data needs shared as well, so
        // shared can be reached by two routes.
        _bundles = new BundleFixture(_world.PackageDir)
            .Texts("prefabs/prefabs/units", ["data/data", "shared"], "knight", "archer")
            .Texts("data/data", ["shared"], "units")
            .Texts("shared", [], "common")
            .Texts("dynamicres/dynamicres/news", [], "news");
        _bundles.Finish();
        _world.App("version.txt", "1.0.0");
        ResMgr.SetFileSearchStrategy();
        ResMgr.PreloadManifest();
    }

    public void Dispose()
    {
        ResMgr.DisposeAll();
        _log.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Gives 0 both for a bundle without an entry and for one whose count is zero, so a test that
    /// must tell them apart looks at the dictionary itself.
    /// </summary>
    private static uint Count(string bundle) => ResMgr.GetBundleRefs().TryGetValue(bundle, out var info) ? info.RefCount : 0;

    [Fact]
    public void Two_assets_of_one_directory_share_a_bundle_and_its_dependencies_are_retained_once()
    {
        var knight = ResMgr.Instance.GetAsset<TextAsset>("prefabs/units/knight");
        var archer = ResMgr.Instance.GetAsset<TextAsset>("Prefabs/Units/Archer");
        Assert.Equal("text of knight", knight!.Text);
        Assert.Equal("text of archer", archer!.Text);
        Assert.Single(_log.Lines, l => l == "LoadBundleSync: prefabs/prefabs/units");
        // Each of the two assets holds one reference on their bundle. The dependencies are
        // retained only when the bundle is first loaded, and shared counts once although data/data
        // needs it too.
        Assert.Equal(2u, Count("prefabs/prefabs/units"));
        Assert.Equal(1u, Count("data/data"));
        Assert.Equal(1u, Count("shared"));
        Assert.Equal(["data/data", "prefabs/prefabs/units", "shared"], ResMgr.GetLoadedBundlesDic().Keys.Order());
    }

    [Fact]
    public void A_second_request_takes_a_reference_on_the_registered_asset()
    {
        var first = ResMgr.Instance.GetAsset<TextAsset>("data/units");
        var second = ResMgr.Instance.GetAsset<TextAsset>("data/units");
        Assert.Same(first, second);
        Assert.Equal(2u, LoadedSAssets.Entry<TextAsset>("data/units")!.RefCount);
        Assert.True(ResMgr.Instance.Release(first!));
        Assert.True(ResMgr.Instance.Release(first!));
        Assert.False(LoadedSAssets.Contains<TextAsset>("data/units"));
        // Two requests allow two releases. The second removes the registry entry, so a third finds
        // nothing and returns false.
        Assert.False(ResMgr.Instance.Release(first!));
    }

    [Fact]
    public void Releasing_unknown_and_zero_count_bundles_logs_and_changes_nothing()
    {
        ResMgr.ReleaseBundle("nowhere");
        Assert.True(_log.Has("ReleaseBundle failed: nowhere not exist!"));
        Assert.False(ResMgr.GetBundleRefs().ContainsKey("nowhere"));

        // Retaining brings the count to 1 and the first release to 0. The second is refused with a
        // log line, so the unsigned count does not wrap around.
        ResMgr.RetainBundle("b", null);
        ResMgr.ReleaseBundle("b");
        ResMgr.ReleaseBundle("b");
        Assert.True(_log.Has("ReleaseBundle failed: b refCount is zero!"));
        Assert.Equal(0u, Count("b"));
    }

    [Fact]
    public void A_bundle_requested_after_dropping_its_file_is_loaded_again()
    {
        var first = ResMgr.Instance.LoadBundleSync("data/data", false);
        ResMgr.UnloadBundleOnlyRes("data/data");
        // Dropping only the file leaves the bundle in the dictionary, so a later load must not
        // simply return the listed object, which can no longer read new assets.
        Assert.True(ResMgr.GetLoadedBundlesDic().ContainsKey("data/data"));
        Assert.False(ResMgr.GetRelPathBundleLoaded("data/data"));
        var second = ResMgr.Instance.LoadBundleSync("data/data", false);
        Assert.NotSame(first, second);
        Assert.True(second!.IsAlive);
    }

    [Fact]
    public void Loading_a_bundle_again_cancels_its_pending_release()
    {
        ResMgr.ReleaseTimer = () => 5f;
        ResMgr.Instance.AddBundleReleaseMapByRelPath("data/data");
        // The deadline is the current timer value plus 20, here 5 + 20 = 25.
        Assert.Equal(25f, ResMgr.Instance.bundleReleaseMap["data/data"]);
        ResMgr.Instance.LoadBundleSync("data/data", false);
        Assert.False(ResMgr.Instance.bundleReleaseMap.ContainsKey("data/data"));
        ResMgr.ReleaseTimer = () => 0f;
    }

    /// <summary>
    /// With the timer at 0 the deadline is 20. A bundle is released only once the time is past it,
    /// so 20 keeps it and 20.5 unloads it.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.5f, false)]
    public void A_deadline_equal_to_the_current_time_is_not_yet_expired(float now, bool stillLoaded)
    {
        var asset = ResMgr.Instance.GetAsset<TextAsset>("data/units");
        ResMgr.Instance.AddBundleReleaseMapByRelPath("data/data");
        // The two bundles wait in different maps, so a single call of the handler has to work
        // through both.
        ResMgr.Instance.AddBundleSelfReleaseMapByRelPath("shared");
        ResMgr.Instance.RealeaseBundleHandle(now);
        Assert.Equal(stillLoaded, ResMgr.GetRelPathBundleLoaded("data/data"));
        Assert.Equal(stillLoaded, ResMgr.GetRelPathBundleLoaded("shared"));
        Assert.Equal(stillLoaded, LoadedSAssets.Contains<TextAsset>("data/units"));
        Assert.Equal(stillLoaded, AssetLifetime.IsAlive(asset));
        Assert.Equal(stillLoaded, ResMgr.Instance.bundleSelfReleaseMap.ContainsKey("shared"));
    }

    [Fact]
    public void Dynamic_resources_are_found_in_the_document_directory_whatever_the_strategy()
    {
        Assert.False(KResourceModule.UseDocFiles);
        string shipped = Path.Combine(_bundles.BundlesDir, "dynamicres/dynamicres/news");
        string downloaded = Path.Combine(_world.DocumentDir, "Bundles/Android/dynamicres/dynamicres/news");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        // The file is moved, not copied, so a successful load can come only from the document
        // directory.
        File.Move(shipped, downloaded);
        Assert.NotNull(ResMgr.Instance.GetAsset<TextAsset>("dynamicres/news"));
        // Loading a dynamic resource also enters its bundle in the self-release map, without a
        // separate call.
        Assert.True(ResMgr.Instance.bundleSelfReleaseMap.ContainsKey("dynamicres/dynamicres/news"));
    }

    [Fact]
    public void After_DisposeAll_everything_is_empty_and_the_manifest_must_be_loaded_again()
    {
        ResMgr.Instance.GetAsset<TextAsset>("prefabs/units/knight");
        ResMgr.Instance.GetAsset<TextAsset>("data/units");
        ResMgr.DisposeAll();
        // The registry is a separate static dictionary for each asset type, so disposal has to
        // clear each one.
        Assert.Empty(SAssetDict<TextAsset>.Loaded);
        Assert.Empty(SAssetDict<ObjectTemplate>.Loaded);
        Assert.Empty(ResMgr.GetBundleRefs());
        Assert.Empty(ResMgr.GetLoadedBundlesDic());
        Assert.Null(ResMgr.Manifest);
        ResMgr.PreloadManifest();
        Assert.NotNull(ResMgr.Manifest);
    }

    [Fact]
    public void A_missing_or_damaged_bundle_is_logged_and_gives_no_asset()
    {
        Assert.Null(ResMgr.Instance.GetAsset<TextAsset>("missing/thing"));
        Assert.True(_log.Has("LoadBundleFromFile failed, file not exists!"));
        Assert.True(_log.Has("GetAsset ab is null."));

        // Nothing has loaded data/data in this test yet, so the request below reads the
        // overwritten file.
        _bundles.Write("data/data", Enumerable.Repeat((byte)'x', 64).ToArray());
        Assert.Null(ResMgr.Instance.GetAsset<TextAsset>("data/units"));
        Assert.True(_log.Has("Bundles/Android/data/data': not an asset bundle"));
    }

    [Fact]
    public void Full_unload_deletes_the_registry_entries_of_the_bundle()
    {
        var asset = ResMgr.Instance.GetAsset<TextAsset>("data/units");
        ResMgr.UnloadBundle("data/data");
        Assert.False(LoadedSAssets.Contains<TextAsset>("data/units"));
        Assert.False(AssetLifetime.IsAlive(asset));
        Assert.False(ResMgr.GetBundleRefs().ContainsKey("data/data"));
        // Unloading a bundle removes its assets and its reference entry but leaves the dependency
        // loaded.
        Assert.True(ResMgr.GetRelPathBundleLoaded("shared"));
    }
}
