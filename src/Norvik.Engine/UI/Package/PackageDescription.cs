using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvik.Engine.UI;

/// <summary>The JSON description of a package (docs/ui-packages.md).</summary>
public sealed class PackageDescription
{
    public string Name { get; set; } = "";

    /// <summary>Packages this one uses items of; each entry carries at least "name".</summary>
    public List<Dictionary<string, string>> Dependencies { get; set; } = [];

    /// <summary>Atlas page ids; page "atlas0" of package "Bag" is the resource "Bag_atlas0".</summary>
    public List<string> Atlases { get; set; } = [];

    public List<ItemDescription> Items { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static PackageDescription Parse(string json)
        => JsonSerializer.Deserialize<PackageDescription>(json, Options) ?? throw new InvalidDataException("empty package description");
}

public sealed class ItemDescription
{
    public string Name { get; set; } = "";

    /// <summary>"image" (a sprite in an atlas page) or "component".</summary>
    public string Type { get; set; } = "image";

    public string? Atlas { get; set; }

    /// <summary>Sprite rectangle in the atlas page: x, y, width, height.</summary>
    public float[]? Rect { get; set; }

    /// <summary>Component class: "component" (default), "button", "progressbar".</summary>
    public string? Extension { get; set; }

    public float Width { get; set; }
    public float Height { get; set; }
    public bool Opaque { get; set; }
    public List<ControllerDescription> Controllers { get; set; } = [];
    public List<NodeDescription> Children { get; set; } = [];
}

public sealed class ControllerDescription
{
    public string Name { get; set; } = "";
    public List<string> Pages { get; set; } = [];
    public int Selected { get; set; }
}

public sealed class GearDescription
{
    public string Controller { get; set; } = "";
    public List<int> Pages { get; set; } = [];
}

/// <summary>Where a child stands on some pages of a controller (page index → x, y); other pages keep the last place.</summary>
public sealed class PositionGearDescription
{
    public string Controller { get; set; } = "";
    public Dictionary<int, float[]> Positions { get; set; } = [];
}

/// <summary>One child of a component. Which fields apply depends on <see cref="Type"/>.</summary>
public sealed class NodeDescription
{
    /// <summary>"image", "text", "richtext", "input", "loader", "graph" or "component".</summary>
    public string Type { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>Item of this package (by name) or item URL, for images and components.</summary>
    public string? Src { get; set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float? Width { get; set; }
    public float? Height { get; set; }
    public float[]? Pivot { get; set; }
    public float[]? Scale { get; set; }
    public float Rotation { get; set; }
    public float Alpha { get; set; } = 1;
    public bool Visible { get; set; } = true;
    public bool Touchable { get; set; } = true;
    public GearDescription? Gear { get; set; }
    public PositionGearDescription? GearXY { get; set; }
    public string? Color { get; set; }

    // text, richtext, input
    public string? Text { get; set; }
    public string? TextKey { get; set; }
    public string? Font { get; set; }
    public float? FontSize { get; set; }
    public string? Align { get; set; }
    public string? VAlign { get; set; }
    public bool Wrap { get; set; }
    public string? AutoSize { get; set; }
    public bool Bold { get; set; }
    public string? Prompt { get; set; }
    public int MaxLength { get; set; }
    public bool Password { get; set; }

    // loader
    public string? Url { get; set; }
    public string? Fill { get; set; }

    // graph
    public string? FillColor { get; set; }
    public float LineSize { get; set; }
    public string? LineColor { get; set; }

    // button and progress bar
    public string? Title { get; set; }
    public double? Value { get; set; }
    public double? Max { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Extra { get; set; }
}
