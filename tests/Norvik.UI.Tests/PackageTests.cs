/*
 * Follows a UI package from its description through lazy atlas loading and object creation to its
 * removal. Packages come from FakeResources.Load, which records the names asked for and the pages
 * handed out, so a test can tell what was loaded and when. UIPackage, UIObjectFactory and
 * StringTable keep static state: a test sets extensions, string tables and callbacks before the
 * call that uses them, and UITestBase clears them afterwards.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class PackageTests : UITestBase
{
    [Fact]
    public void Component_children_are_reachable_by_position_and_by_name()
    {
        var resources = SamplePackage.Resources();
        UIPackage.AddPackage("Bag", resources.Load);
        var view = Assert.IsType<GComponent>(UIPackage.CreateObject("Bag", "BagView"));

        Assert.Equal(6, view.NumChildren);
        Assert.IsType<GLoader>(view.GetChildAt(0));
        Assert.Same(view.GetChildAt(1), view.GetChild("_btnClose"));
        Assert.Equal("OK", Assert.IsType<GButton>(view.GetChild("_btnClose")).Title);
        // The progress bar has max 100 and value 30, so its title reads 30% and its bar shrinks to
        // 0.3 * 400 = 120.
        Assert.Equal("30%", view.GetChild("progress")!.AsCom!.GetChild("title")!.AsTextField!.Text);
        Assert.Equal(120, view.GetChild("progress")!.AsCom!.GetChild("bar")!.Width);
        Assert.Null(view.GetChild("missing"));
        Assert.Equal(["list", "detail"], view.GetController("c1")!.PageNames);
    }

    [Fact]
    public void Atlas_pages_load_on_first_use_and_sprites_share_them()
    {
        var resources = SamplePackage.Resources();
        var package = UIPackage.AddPackage("Bag", resources.Load);
        // Adding the package asks for the description only; no atlas page is requested until some
        // item's Texture is read.
        Assert.Equal(["Bag_fui.json"], resources.Requests);

        // The first Texture read loads the page and the second finds it in place, so the log gains
        // a single image request.
        var dot = UIPackage.GetItemByURL("pkg:Bag/dot")!.Texture!;
        var smile = package.GetItem("1f600")!.Texture!;

        Assert.Equal(["Bag_fui.json", "Bag_atlas0.png"], resources.Requests);
        Assert.Same(dot.Texture, smile.Texture);
        // Both sprites point into the same page and differ only in their region; this one starts
        // 16 px to the right.
        Assert.Equal(16, smile.Region.X);
        Assert.Equal("pkg:Bag/1f600", package.GetItem("1f600")!.Url);
    }

    [Fact]
    public void Removing_a_package_releases_its_atlas_pages_through_the_callbacks()
    {
        var resources = SamplePackage.Resources();
        UIPackage.AddPackage("Bag", resources.Load);
        // Reading the texture forces the page to load, so that the removal has something to give
        // back.
        _ = UIPackage.GetItemByURL("pkg:Bag/dot")!.Texture;
        var released = new List<string>();
        var destroyed = new List<object>();
        // Both callbacks must be set before the removal. The first gets the package item, the
        // second the same page object that Load handed out with DestroyMethod.Custom.
        UIPackage.ReleaseResource = item => released.Add(item.Name);
        UIPackage.CustomTextureDestroy = destroyed.Add;

        UIPackage.RemovePackage("Bag");

        Assert.Equal(["atlas0"], released);
        Assert.Equal(resources.Handed, destroyed);
        Assert.Null(UIPackage.GetByName("Bag"));
        Assert.Null(UIPackage.GetItemByURL("pkg:Bag/dot"));
    }

    [Fact]
    public void Remove_all_packages_empties_the_list()
    {
        var resources = SamplePackage.Resources();
        UIPackage.AddPackage("Bag", resources.Load);
        UIPackage.AddPackage("Common", resources.Load);

        UIPackage.RemoveAllPackages();

        Assert.Empty(UIPackage.Packages);
    }

    [Fact]
    public void Adding_a_package_twice_reads_the_description_once_and_dependencies_are_listed()
    {
        var resources = SamplePackage.Resources();
        var first = UIPackage.AddPackage("Bag", resources.Load);
        var second = UIPackage.AddPackage("Bag", resources.Load);

        Assert.Same(first, second);
        // The one request also shows that the dependency on Common is only listed and not loaded
        // along with Bag.
        Assert.Single(resources.Requests);
        Assert.Equal("Common", first.Dependencies.Single()["name"]);
    }

    [Theory]
    [InlineData(null, "has no description")]
    [InlineData("""{ "name": "Other" }""", "names it Other")]
    [InlineData("""{ "name": "Bag", "items": [ { "name": "x", "type": "component", "children": [ { "type": "sprocket" } ] } ] }""", "unknown type")]
    public void Broken_descriptions_are_reported(string? json, string message)
    {
        var resources = new FakeResources();
        if (json != null)
            resources.Descriptions["Bag_fui"] = json;
        // Both calls stand inside the lambda, so the error may come from reading the description
        // or from building the object. The cases are a missing description, a name that differs
        // from the one asked for, and a child of unknown type.
        var error = Assert.Throws<InvalidDataException>(() =>
        {
            UIPackage.AddPackage("Bag", resources.Load);
            UIPackage.CreateObject("Bag", "x");
        });
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Item_extensions_and_the_loader_class_replace_the_built_in_classes_until_cleared()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        // The class is chosen while the view is being built, so both extensions have to be
        // registered before CreateObject.
        UIObjectFactory.SetPackageItemExtension("pkg:Bag/okButton", () => new MarkedButton());
        UIObjectFactory.SetLoaderExtension(() => new MarkedLoader());

        var view = UIPackage.CreateObject("Bag", "BagView")!.AsCom!;
        Assert.IsType<MarkedButton>(view.GetChild("_btnClose"));
        Assert.IsType<MarkedLoader>(view.GetChild("_icon"));
        // A replacement class is still filled from the description, so the title is there as with
        // the built-in button.
        Assert.Equal("OK", view.GetChild("_btnClose")!.AsButton!.Title);

        UIObjectFactory.Clear();
        // A new view is needed here, because clearing the factory affects only objects created
        // afterwards.
        view = UIPackage.CreateObject("Bag", "BagView")!.AsCom!;
        Assert.IsType<GButton>(view.GetChild("_btnClose"));
        Assert.IsType<GLoader>(view.GetChild("_icon"));
    }

    [Fact]
    public void The_string_table_replaces_authored_texts_by_component_and_child_name()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        // A key is the name of the component that owns the child, a dot and the child's name. The
        // button's label is therefore found under okButton, its own component, and not under
        // BagView.
        var table = StringTable.Parse("""<resources><string name="BagView.title">Sac</string><string name="okButton.title">D'accord</string></resources>""");
        StringTable.SetStringsSource(table);

        var view = UIPackage.CreateObject("Bag", "BagView")!.AsCom!;

        Assert.Equal("Sac", view.GetChild("title")!.AsTextField!.Text);
        Assert.Equal("D'accord", view.GetChild("_btnClose")!.AsButton!.Title);
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void The_string_table_refuses_document_type_declarations()
    {
        const string xml = """<?xml version="1.0"?><!DOCTYPE r [<!ENTITY a "aaaa">]><resources><string name="k">&a;</string></resources>""";
        // The document type declaration alone makes Parse throw, so the entity never gets into a
        // text.
        Assert.Throws<System.Xml.XmlException>(() => StringTable.Parse(xml));
    }

    [Fact]
    public void Loader_resolves_item_urls_and_hands_other_urls_to_the_loader_class()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        var builtIn = new GLoader { Url = "pkg:Bag/dot" };
        // Setting a package URL is enough to resolve the texture; no separate load call is needed.
        Assert.NotNull(builtIn.Texture);

        var external = new MarkedLoader { Url = "http://example.invalid/a.png" };
        // For a URL outside the packages, setting Url calls LoadExternal, which the subclass
        // records.
        Assert.Equal(["http://example.invalid/a.png"], external.Asked);
        // A package URL that names no item leaves the texture null instead of throwing.
        Assert.False(new GLoader { Url = "pkg:Bag/none" }.Texture != null);
    }

    /// <summary>
    /// Adds nothing to GButton; its type alone shows that the registered extension created the
    /// object.
    /// </summary>
    private sealed class MarkedButton : GButton;

    private sealed class MarkedLoader : GLoader
    {
        public List<string> Asked { get; } = [];

        /// <summary>
        /// Url already holds the new value when this runs. The base method is not called, so
        /// nothing is loaded.
        /// </summary>
        protected override void LoadExternal() => Asked.Add(Url!);
    }
}
