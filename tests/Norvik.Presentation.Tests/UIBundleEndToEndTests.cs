/*
 * Packs the sample project into a temporary folder, points the resource system at the result as an
 * Android package and builds the main window from its bundles. The constructor packs first, then
 * sets paths and platform, and only then starts the resource managers and loads the manifest. The
 * test follows one UI package from loading to removal by its atlas bundle's reference count.
 */
using Norvik.Engine;
using Norvik.Engine.UI;
using Norvik.Pack;
using Norvik.Testing;

namespace Norvik.Presentation.Tests;

/// <summary>The sample's UI package packed into bundles by norvik-pack and read back through the bundle manager.</summary>
public sealed class UIBundleEndToEndTests : ScreenTestBase
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("norvik-ui-bundles");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the values from before the
    /// test changes them.
    /// </summary>
    private readonly (string Doc, string App, string Platform) _saved = (Application.PersistentDataPath, Application.StreamingAssetsPath, Application.Platform);

    public UIBundleEndToEndTests()
    {
        var package = Path.Combine(_dir.FullName, "app");
        new Packer(new ContentProject(Repository.SampleProject), package, KResourceModule.PlatformName_Android).Build();
        Application.PersistentDataPath = Directory.CreateDirectory(Path.Combine(_dir.FullName, "doc")).FullName;
        Application.StreamingAssetsPath = package;
        Application.Platform = KResourceModule.PlatformName_Android;
        Application.IsEditor = false;
        // The reset comes after the new paths and before Instance, so a module made under earlier
        // settings is not reused.
        KResourceModule.ResetForTests();
        KResourceModule.Instance(false);
        ResMgr.DisposeAll();
        ResMgr.SetFileSearchStrategy();
        ResMgr.PreloadManifest();
        CustomResLoader.Bundles = new ResMgrBundleSource();
    }

    protected override void Cleanup()
    {
        UIPackage.RemoveAllPackages();
        ResMgr.DisposeAll();
        (Application.PersistentDataPath, Application.StreamingAssetsPath, Application.Platform) = _saved;
        KResourceModule.ResetForTests();
        _dir.Delete(true);
    }

    /// <summary>
    /// A bundle missing from the table counts as 0, so the check after removal holds whether its
    /// entry is at zero or gone.
    /// </summary>
    private static uint References(string bundle) => ResMgr.GetBundleRefs().TryGetValue(bundle, out var info) ? info.RefCount : 0;

    [Fact]
    public void The_window_is_built_from_the_bundles_and_removing_the_package_gives_the_atlas_bundle_back()
    {
        CustomResLoader.AddPackage("Main");
        var window = UIPackage.CreateObject("Main", "MainWindow")!.AsCom!;

        var frame = window.GetChild("frame")!.AsImage!.Texture!;
        Assert.Equal((32f, 32f), (frame.Width, frame.Height));
        Assert.Equal("March!", window.GetChild("_btnStart")!.AsButton!.Title);
        Assert.Equal(1u, References("ui/main_atlas"));
        Assert.Equal(1, CustomResLoader.LoadedPackage["Main"].DescBundle.LoadedAssetCount);

        CustomResLoader.RemovePackage("Main");

        Assert.Equal(0u, References("ui/main_atlas"));
        // The texture was fetched before the removal, so this shows that the atlas itself was
        // unloaded and not just its count lowered.
        Assert.True(frame.RootTexture!.IsUnloaded);
    }
}
