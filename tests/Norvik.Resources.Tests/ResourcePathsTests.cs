/*
 * Checks how a relative name is resolved against the document directory and the in-app package,
 * and when downloaded files take precedence. Tests that touch the roots first create a
 * ResourceWorld, which sets the platform and both directories and makes KResourceModule compute
 * its paths again. They then place files with App or Doc and query the module, or let
 * SetFileSearchStrategy set UseDocFiles from the version and stage files. Since all this is
 * process-wide, the class runs in the non-parallel collection.
 */
namespace Norvik.Resources.Tests;

[Collection(ResourceState.Name)]
public class ResourcePathsTests
{
    /// <summary>
    /// With UseDocFiles off, the containDocFiles argument still decides for the single call: true
    /// finds the document copy first, false skips it.
    /// </summary>
    [Theory]
    [InlineData(false, GetResourceFullPathType.InApp)]
    [InlineData(true, GetResourceFullPathType.InDocument)]
    public void A_file_in_both_roots_with_doc_files_off(bool containDocFiles, GetResourceFullPathType expected)
    {
        using var world = new ResourceWorld(KResourceModule.PlatformName_Windows);
        world.App("a.txt", "app");
        world.Doc("a.txt", "doc");
        KResourceModule.UseDocFiles = false;
        Assert.Equal(expected, KResourceModule.GetResourceFullPath("a.txt", false, out _, containDocFiles));
    }

    [Fact]
    public void Android_in_app_hits_are_jar_urls_and_document_hits_plain_paths()
    {
        using var world = new ResourceWorld();
        world.App("stage", "Develop");
        world.Doc("doc.txt", "x");
        Assert.Equal(GetResourceFullPathType.InApp, KResourceModule.GetResourceFullPath("stage", false, out var app, false));
        // An Android path always has the archive form, even though the package here is a plain
        // folder.
        Assert.Equal("jar:file://" + world.PackageDir + "!/assets/stage", app);
        Assert.Equal(GetResourceFullPathType.InDocument, KResourceModule.GetResourceFullPath("doc.txt", false, out var doc, true));
        Assert.Equal(world.DocumentDir + "/doc.txt", doc);
        Assert.Equal("jar:file://" + world.PackageDir + "!/assets", KResourceModule.ApplicationPath);
        Assert.Equal(world.PackageDir + "!/assets/", KResourceModule.ProductPath);
        Assert.Equal("Bundles/Android/", KResourceModule.BundlesPathRelative);
        // The stage file was written directly into the package folder, so the read has to map the
        // part after !/assets onto that folder.
        Assert.Equal("Develop", System.Text.Encoding.UTF8.GetString(KResourceModule.ReadAllBytes(app!)));
    }

    /// <summary>
    /// Windows needs a third slash because its paths start with a drive letter; on the other two
    /// the path brings its own leading slash. The Mac bundle folder is called MacOS.
    /// </summary>
    public static TheoryData<string, string, string> Platforms => new()
    {
        { KResourceModule.PlatformName_Windows, "file:///", "Bundles/Windows/" },
        { KResourceModule.PlatformName_Mac, "file://", "Bundles/MacOS/" },
        { KResourceModule.PlatformName_iOS, "file://", "Bundles/iOS/" },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Other_platforms_use_the_in_app_folder_directly(string platform, string protocol, string bundles)
    {
        using var world = new ResourceWorld(platform);
        Assert.Equal(protocol, KResourceModule.GetFileProtocol());
        Assert.Equal(bundles, KResourceModule.BundlesPathRelative);
        Assert.Equal(world.PackageDir + "/", KResourceModule.ProductPath);
        Assert.StartsWith(protocol, KResourceModule.ProductPathWithProtocol);
        Assert.Equal(protocol + world.DocumentDir + "/", KResourceModule.DocumentPathWithProtocol);
    }

    [Fact]
    public void An_unknown_platform_is_an_assertion_failure()
    {
        using var world = new ResourceWorld();
        // The world has already set up the module for Android, so the platform is changed and the
        // module reset before Instance computes the paths again. Disposing the world puts Android
        // back.
        Engine.Application.Platform = "Amiga";
        KResourceModule.ResetForTests();
        Assert.Throws<InvalidOperationException>(() => KResourceModule.Instance(false));
    }

    /// <summary>
    /// A missing file is reported in four ways: an empty string from the short overload, Invalid
    /// with a null path from the long one, null from LoadFileBytes, and an exception from the
    /// shipped-file read.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_an_empty_full_path_and_in_app_reads_raise()
    {
        using var world = new ResourceWorld();
        Assert.Equal("", KResourceModule.GetResourceFullPath("nothing.txt"));
        Assert.Equal(GetResourceFullPathType.Invalid, KResourceModule.GetResourceFullPath("nothing.txt", true, out var full, true));
        Assert.Null(full);
        Assert.Null(ResMgr.LoadFileBytes("nothing.txt", true));
        var error = Assert.Throws<FileNotFoundException>(() => KResourceModule.LoadSyncFromShippedFiles("nothing.txt"));
        Assert.Equal("Not exist ShippedFiles path: nothing.txt", error.Message);
    }

    /// <summary>
    /// Version parts compare as numbers, so 1.0.10 beats 1.0.9 although it sorts lower as text. An
    /// equal version keeps the shipped files. Stages must match exactly: a trailing newline on one
    /// side is enough to reject a newer download.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Strategies => new()
    {
        { "1.0.10", "1.0.9", "Develop", "Develop", true },
        { "1.0.9", "1.0.9", "Develop", "Develop", false },
        { "1.0.8", "1.0.9", "Develop", "Develop", false },
        { "1.0.10", "1.0.9", "Develop\n", "Develop", false },
        { "2.0.0", "1.9.99", "production", "production", true },
    };

    [Theory]
    [MemberData(nameof(Strategies))]
    public void The_search_strategy_uses_downloads_only_when_newer_with_the_same_stage(
        string docVersion, string appVersion, string docStage, string appStage, bool useDocFiles)
    {
        using var world = new ResourceWorld();
        world.App("version.txt", appVersion);
        world.App("stage", appStage);
        world.Doc("version.txt", docVersion);
        world.Doc("stage", docStage);
        ResMgr.SetFileSearchStrategy();
        Assert.Equal(useDocFiles, KResourceModule.UseDocFiles);
    }

    /// <summary>
    /// The document directory has no version.txt here, as on a first start, and this must not raise
    /// an error.
    /// </summary>
    [Fact]
    public void Without_a_downloaded_version_only_shipped_files_are_used()
    {
        using var world = new ResourceWorld();
        world.App("version.txt", "1.0.0");
        ResMgr.SetFileSearchStrategy();
        Assert.False(KResourceModule.UseDocFiles);
    }

    /// <summary>
    /// The comparison is strict, so equal versions give false. Spaces around parts and a trailing
    /// dot are tolerated: " 1 . 3 . " beats 1.2.9 on its second part.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", true)]
    [InlineData("2.0.0", "1.9.99", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData(" 1 . 3 . ", "1.2.9", true)]
    [InlineData("1.2.3", "1.2.4", false)]
    public void Version_comparison(string self, string other, bool bigger) =>
        Assert.Equal(bigger, ResMgr.IsBiggerThan(self, other));

    /// <summary>
    /// The search descends from the given directory and returns the full path with forward slashes,
    /// for a file as well as a directory. A start directory that does not exist gives null instead
    /// of an exception.
    /// </summary>
    [Fact]
    public void The_directory_search_finds_files_and_directories_depth_first()
    {
        using var world = new ResourceWorld();
        world.Doc("tree/a/b/target.txt", "x");
        Directory.CreateDirectory(Path.Combine(world.DocumentDir, "tree/c/wanted"));
        Assert.Equal(world.DocumentDir + "/tree/a/b/target.txt", ResMgr.Instance.GetLinkMultiplePath(world.DocumentDir + "/tree", "target.txt"));
        Assert.Equal(world.DocumentDir + "/tree/c/wanted", ResMgr.Instance.GetLinkMultiplePath(world.DocumentDir + "/tree", "wanted"));
        Assert.Null(ResMgr.Instance.GetLinkMultiplePath(world.DocumentDir + "/none", "x"));
    }
}
