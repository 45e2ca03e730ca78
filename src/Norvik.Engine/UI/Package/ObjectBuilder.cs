/*
 * Turns a package item into a tree of live objects. Build makes an image directly; for a component
 * it creates the controllers, then the children through BuildNode, then calls
 * ConstructFromPackage. BuildNode picks a maker by node type and afterwards applies the fields
 * that node types share. A nested component goes back into Build, so a component must not contain
 * itself, even through others.
 */
using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>Builds objects from package items.</summary>
internal static class ObjectBuilder
{
    public static GObject Build(PackageItem item)
    {
        // Atlas pages take this path as well as sprites, and reading Texture may load the page.
        if (item.Type != PackageItemType.Component)
        {
            var image = new GImage { Name = item.Name, Texture = item.Texture, PackageItem = item };
            image.SetSize(item.Width, item.Height);
            return image;
        }
        // Not null here: the package creates component items only from description entries and
        // stores the entry with them.
        var description = item.Description!;
        // A creator registered for the item's URL wins over the description's extension. The
        // extension match is case-sensitive, and a missing or unknown one gives a plain
        // GComponent.
        var component = UIObjectFactory.GetExtension(item.Url)?.Invoke() ?? description.Extension switch
        {
            "button" => new GButton(),
            "progressbar" => new GProgressBar(),
            _ => new GComponent(),
        };
        component.Name = item.Name;
        component.PackageItem = item;
        // Or-ing keeps an Opaque that the class's constructor already set, as Window does; the
        // description can only turn it on.
        component.Opaque |= description.Opaque;
        component.SetSize(description.Width, description.Height);
        // Controllers come before children because BuildNode looks them up on the parent to bind
        // gears.
        foreach (var c in description.Controllers)
        {
            var controller = new Controller(c.Name, c.Pages);
            component.AddController(controller);
            // An index outside the page list is ignored: with two pages, 0 and 1 are applied and 2
            // is not.
            if (c.Selected >= 0 && c.Selected < c.Pages.Count)
                controller.SelectedIndex = c.Selected;
        }
        foreach (var node in description.Children)
            component.AddChild(BuildNode(item.Owner, item.Name, node, component));
        // Runs once the children are in place; nested components have already had their own call
        // by then.
        component.ConstructFromPackage();
        return component;
    }

    private static GObject BuildNode(UIPackage package, string componentName, NodeDescription node, GComponent parent)
    {
        var obj = node.Type switch
        {
            "image" => BuildImage(package, node),
            "text" => BuildText(new GTextField(), componentName, node),
            "richtext" => BuildText(new GRichTextField(), componentName, node),
            "input" => BuildInput(componentName, node),
            "loader" => BuildLoader(node),
            "graph" => BuildGraph(node),
            "component" => BuildNested(package, node),
            _ => throw new InvalidDataException($"UI package {package.Name}, {componentName}.{node.Name}: unknown type \"{node.Type}\""),
        };
        obj.Name = node.Name;
        obj.SetXY(node.X, node.Y);
        // A missing dimension keeps the size the maker gave: a 64x32 sprite with only Width 100
        // becomes 100x32.
        if (node.Width != null || node.Height != null)
            obj.SetSize(node.Width ?? obj.Width, node.Height ?? obj.Height);
        if (node.Pivot is { Length: 2 } pivot)
            obj.SetPivot(pivot[0], pivot[1]);
        if (node.Scale is { Length: 2 } scale)
            obj.SetScale(scale[0], scale[1]);
        obj.Rotation = node.Rotation;
        obj.Alpha = node.Alpha;
        obj.Visible = node.Visible;
        obj.Touchable = node.Touchable;
        // A gear naming a controller the parent lacks is skipped, leaving the object without one.
        if (node.Gear != null && parent.GetController(node.Gear.Controller) is { } controller)
            obj.Gear = new VisibilityGear(controller, node.Gear.Pages.ToHashSet());
        // Comes after SetXY, so a position listed for the selected page replaces the node's X and
        // Y.
        if (node.GearXY != null && parent.GetController(node.GearXY.Controller) is { } placing)
            BindPositions(obj, placing, node.GearXY.Positions);
        ApplyComponentFields(obj, node);
        return obj;
    }

    private static void BindPositions(GObject obj, Controller controller, Dictionary<int, float[]> positions)
    {
        // With positions for pages 0 and 2 only, switching from 0 to 1 leaves the object at page
        // 0's place.
        void Place(Controller c)
        {
            if (positions.TryGetValue(c.SelectedIndex, out var xy) && xy.Length == 2)
                obj.SetXY(xy[0], xy[1]);
        }
        controller.Changed += Place;
        // The starting page was selected before this handler was attached, so it has to be applied
        // by hand.
        Place(controller);
    }

    private static GObject BuildImage(UIPackage package, NodeDescription node)
    {
        // An unresolved source still gives an image, without texture or sprite size, whereas
        // BuildNested throws.
        var item = ResolveItem(package, node.Src);
        var image = new GImage { Texture = item?.Texture, PackageItem = item };
        if (item != null)
            image.SetSize(item.Width, item.Height);
        if (UIColor.Parse(node.Color) is { } color)
            image.Color = color;
        return image;
    }

    private static GTextField BuildText(GTextField text, string componentName, NodeDescription node)
    {
        text.TextFormat = new TextFormat
        {
            Font = node.Font ?? "",
            Size = node.FontSize ?? 24,
            Color = UIColor.Parse(node.Color) ?? UIColor.Black,
            Bold = node.Bold,
            Align = node.Align switch { "center" => AlignType.Center, "right" => AlignType.Right, _ => AlignType.Left },
            VerticalAlign = node.VAlign switch { "middle" => VertAlignType.Middle, "bottom" => VertAlignType.Bottom, _ => VertAlignType.Top },
        };
        text.WordWrap = node.Wrap;
        text.AutoSize = node.AutoSize switch { "both" => AutoSizeType.Both, "height" => AutoSizeType.Height, _ => AutoSizeType.None };
        // Without its own key, a node "title" in component "BagPanel" uses "BagPanel.title". A
        // string found under the key wins over the node's Text.
        text.TextKey = node.TextKey ?? componentName + "." + node.Name;
        text.Text = StringTable.Current?.Get(text.TextKey) ?? node.Text ?? "";
        text.Touchable = node.Type != "text" && node.Touchable;
        return text;
    }

    private static GObject BuildInput(string componentName, NodeDescription node)
    {
        // The cast holds because BuildText returns the instance it was given.
        var input = (GTextInput)BuildText(new GTextInput(), componentName, node);
        input.PromptText = node.Prompt ?? "";
        input.MaxLength = node.MaxLength;
        input.DisplayAsPassword = node.Password;
        return input;
    }

    private static GObject BuildLoader(NodeDescription node)
    {
        var loader = UIObjectFactory.NewLoader();
        // A missing or unknown fill name means ScaleFree.
        loader.Fill = node.Fill switch { "none" => FillType.None, "scale" => FillType.Scale, _ => FillType.ScaleFree };
        if (UIColor.Parse(node.Color) is { } color)
            loader.Color = color;
        if (node.Width != null && node.Height != null)
            loader.SetSize(node.Width.Value, node.Height.Value);
        loader.Url = node.Url;
        return loader;
    }

    private static GObject BuildGraph(NodeDescription node)
    {
        var graph = new GGraph();
        graph.DrawRect(node.Width ?? 0, node.Height ?? 0, node.LineSize, UIColor.Parse(node.LineColor) ?? UIColor.Black, UIColor.Parse(node.FillColor));
        return graph;
    }

    private static GObject BuildNested(UIPackage package, NodeDescription node)
    {
        var item = ResolveItem(package, node.Src)
            ?? throw new InvalidDataException($"UI package {package.Name}: child {node.Name} uses missing component {node.Src}");
        return Build(item);
    }

    /// <summary>
    /// Goes by the built object's class, not the node type, so components made by registered
    /// creators are covered too. Null fields leave what construction set.
    /// </summary>
    private static void ApplyComponentFields(GObject obj, NodeDescription node)
    {
        if (obj is GButton button && node.Title != null)
            button.Title = node.Title;
        if (obj is GProgressBar bar)
        {
            if (node.Max != null)
                bar.Max = node.Max.Value;
            if (node.Value != null)
                bar.Value = node.Value.Value;
        }
    }

    /// <summary>
    /// A "pkg:" URL can reach any added package, while a plain name is looked up only in the given
    /// one. Null means no source or no match.
    /// </summary>
    private static PackageItem? ResolveItem(UIPackage package, string? source)
        => source == null ? null : UIPackage.IsItemURL(source) ? UIPackage.GetItemByURL(source) : package.GetItem(source);
}
