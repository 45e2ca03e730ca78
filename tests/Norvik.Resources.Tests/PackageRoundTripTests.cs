/*
 * Builds the sample with the packer, then reads the result through the client's resource manager,
 * so both sides must agree on bundle names, offsets and formats. The constructor packs once for
 * each test case, into a folder and an archive of that folder. A test opens a ResourceWorld on one
 * of the two and clears what was loaded; the tests that load assets then pick the search strategy
 * before the first request. The resource state is process-wide, so the class joins the collection
 * that runs without parallel tests, and Dispose clears it again.
 */
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

/// <summary>The sample built by the packer and read back by the client, from a package folder and a package archive.</summary>
[Collection(ResourceState.Name)]
public sealed class PackageRoundTripTests : IDisposable
{
    private readonly SampleProject _project = new();
    private readonly string _folder;
    private readonly string _archive;

    public PackageRoundTripTests()
    {
        _folder = _project.Out("package");
        _archive = _project.Out("package.apk");
        new Packer(new ContentProject(_project.Root), _folder, "Android").Build();
        // Written from the finished folder, so both forms carry the same content and one test body
        // can serve both.
        PackageArchive.Write(_folder, _archive);
    }

    public void Dispose()
    {
        ResMgr.DisposeAll();
        _project.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_client_reads_the_packed_sample(bool fromArchive)
    {
        using var world = new ResourceWorld(package: fromArchive ? _archive : _folder);
        ResMgr.DisposeAll();
        Assert.Equal("1.0.0\n", ResMgr.GetPackageVersion());
        ResMgr.SetFileSearchStrategy();
        ResMgr.PreloadManifest();
        Assert.NotNull(ResMgr.Manifest);

        var units = ResMgr.Instance.GetAsset<TextAsset>("data/units");
        Assert.Contains("knight", units!.Text);
        var click = ResMgr.Instance.GetAudioClip("audio/click");
        Assert.Equal("wav", click!.Format);
        Assert.True(click.EncodedData.AsSpan().StartsWith("RIFF"u8));

        var ground = ResMgr.Instance.GetTexture2D("textures/ground");
        Assert.Equal((128, 128), (ground!.Width, ground.Height));
        Assert.NotEqual(0, ground.Image.Pixels[3]);

        var knight = ResMgr.Instance.GetPrefab("prefabs/units/knight");
        Assert.Equal("Knight", knight!.Root.Name);
        Assert.Equal(["LuaBehaviour"], knight.Root.Components.Select(c => c.Kind));
        Assert.Equal(["SpriteRenderer"], knight.Root.Children[0].Components.Select(c => c.Kind));
        Assert.Contains("atlas/" + BundleNaming.Md5Of("atlas"), ResMgr.Manifest!.GetAllDependencies("prefabs/units"));
        // The prefab was the only thing asked for; its atlas bundle must have come in as a
        // dependency listed in the manifest.
        Assert.True(ResMgr.GetRelPathBundleLoaded("atlas/" + BundleNaming.Md5Of("atlas")));

        var castle = ResMgr.Instance.GetAsset<Model>("models/castle")!;
        Assert.Equal(["castle/stone", "castle/gate", "castle/roof", "castle/banner"], castle.Materials.Select(m => m.Name));
        // The mesh has one submesh for each material, so a dropped or merged material shows up
        // here.
        Assert.Equal(castle.Materials.Count, castle.Mesh.SubMeshCount);
        Assert.Contains("models/" + BundleNaming.Md5Of("models"), ResMgr.Manifest!.GetAllDependencies("prefabs/world"));
    }

    [Fact]
    public void A_downloaded_newer_bundle_wins_over_the_shipped_one()
    {
        using var world = new ResourceWorld(package: _archive);
        ResMgr.DisposeAll();
        // The document version 1.0.1 is above the shipped 1.0.0, which makes the client turn to
        // the document directory.
        world.Doc("version.txt", "1.0.1\n");
        world.Doc("stage", "Develop\n");
        string downloaded = Path.Combine(world.DocumentDir, "Bundles/Android/data/data");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        var writer = new AssetContainerWriter();
        writer.Add("units", AssetType.TextAsset, "downloaded"u8.ToArray());
        // The container starts at an offset computed from the bundle's name, so the writer must be
        // given the name the client will load it by.
        File.WriteAllBytes(downloaded, writer.ToArray(BundleOffset.Of("data/data")));

        ResMgr.SetFileSearchStrategy();
        Assert.True(KResourceModule.UseDocFiles);
        Assert.Equal("downloaded", ResMgr.Instance.GetAsset<TextAsset>("data/units")!.Text);
    }

    [Fact]
    public void The_packer_and_the_client_agree_on_bundle_names()
    {
        using var world = new ResourceWorld(package: _folder);
        ResMgr.DisposeAll();
        var project = new ContentProject(_project.Root);
        // Checks asset by asset that the name the client computes is a file the packer wrote.
        foreach (var asset in project.CollectAssets())
            Assert.True(File.Exists(Path.Combine(_folder, "Bundles/Android", ResMgr.Instance.GetBundleName(asset.AssetPath))), asset.AssetPath);
    }
}
