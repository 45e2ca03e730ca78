/*
 * Tests UiPackageBuilder by writing a package source into a temporary folder and building it. The
 * good case loads the output through UIPackage and checks how pictures share an atlas page; the
 * bad cases check the text of the PackException. Source prepares the input folder, and the result
 * goes into a sibling folder named out.
 */
using Norvik.Engine.UI;
using Norvik.Pack;

namespace Norvik.Presentation.Tests;

public sealed class UiPackageBuilderTests : ScreenTestBase
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("norvik-ui-pack");

    protected override void Cleanup() => _dir.Delete(true);

    /// <summary>
    /// Writes package.json and gives each listed picture name the same PNG bytes, then returns the
    /// folder for Build. A file named in the JSON but not listed here does not exist on disk.
    /// </summary>
    private string Source(string json, params string[] pictures)
    {
        var source = Directory.CreateDirectory(Path.Combine(_dir.FullName, "src")).FullName;
        File.WriteAllText(Path.Combine(source, "package.json"), json);
        var png = File.ReadAllBytes(Path.Combine(BuiltinResources.Directory, "UI", "HotUpdate_atlas", "HotUpdate_atlas0.png"));
        foreach (var picture in pictures)
            File.WriteAllBytes(Path.Combine(source, picture), png);
        return source;
    }

    [Fact]
    public void Pictures_are_packed_into_a_page_and_the_package_loads_from_the_output()
    {
        var source = Source("""
            { "name": "Shop", "items": [
              { "name": "coin", "type": "image", "file": "coin.png" },
              { "name": "gem", "type": "image", "file": "gem.png" },
              { "name": "Card", "type": "component", "width": 100, "height": 100,
                "children": [ { "type": "image", "name": "icon", "src": "gem" } ] } ] }
            """, "coin.png", "gem.png");
        var output = Path.Combine(_dir.FullName, "out");

        Assert.Equal("Shop", UiPackageBuilder.Build(source, output));
        UIPackage.AddPackageFromFiles(Path.Combine(output, "Shop"));

        var coin = UIPackage.GetItemByURL("pkg:Shop/coin")!.Texture!;
        var gem = UIPackage.GetItemByURL("pkg:Shop/gem")!.Texture!;
        // The two pictures have identical bytes, yet each gets its own region on one shared page
        // texture.
        Assert.Same(coin.Texture, gem.Texture);
        Assert.NotEqual(coin.Region, gem.Region);
        // The region keeps the size of the source picture, not that of the page.
        Assert.Equal((64f, 16f), (gem.Width, gem.Height));
        Assert.Same(gem.Texture, UIPackage.CreateObject("Shop", "Card")!.AsCom!.GetChild("icon")!.AsImage!.Texture!.Texture);
    }

    /// <summary>
    /// Each case breaks one rule: an underscore in the package name, no name, a file path that
    /// leaves the folder, a picture that is absent, and two items with one name. Only a.png is
    /// written, so none.png is missing, while the duplicate case points at an existing picture and
    /// fails on the name alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad_Name", "items": [] }""", "without \"_\"")]
    [InlineData("""{ "items": [] }""", "no \"name\"")]
    [InlineData("""{ "name": "Shop", "items": [ { "name": "x", "type": "image", "file": "../secret.png" } ] }""", "outside the package folder")]
    [InlineData("""{ "name": "Shop", "items": [ { "name": "x", "type": "image", "file": "none.png" } ] }""", "missing picture")]
    [InlineData("""{ "name": "Shop", "items": [ { "name": "x", "type": "image", "file": "a.png" }, { "name": "x", "type": "image", "file": "a.png" } ] }""", "same name")]
    public void Content_errors_name_the_problem(string json, string message)
    {
        var error = Assert.Throws<PackException>(() => UiPackageBuilder.Build(Source(json, "a.png"), Path.Combine(_dir.FullName, "out")));
        Assert.Contains(message, error.Message);
    }
}
