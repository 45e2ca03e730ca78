/*
 * Turns authored JSON into a checked tree of template nodes and writes such a tree back as JSON.
 * Parse works from the top down, calling itself for the children and passing along a growing path
 * for error messages. Write emits the same keys that Parse reads, so its output can be parsed
 * again. Component settings are kept as raw JSON, and here only their kind is checked.
 */
using System.Numerics;
using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>One component of a template node: its kind name and its settings as authored.</summary>
public sealed record TemplateComponent(string Kind, JsonElement Settings);

/// <summary>
/// One scene object of an object template, as authored in JSON:
/// {"name", "layer", "active", "position": [x,y,z], "rotation": [x,y,z] (Euler degrees), "scale": [x,y,z],
///  "components": [{"kind": ..., settings...}], "children": [...]}. Everything but "name" is optional.
/// </summary>
public sealed class TemplateNode
{
    public string Name { get; init; } = "";
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public IReadOnlyList<TemplateComponent> Components { get; init; } = [];
    public IReadOnlyList<TemplateNode> Children { get; init; } = [];

    /// <summary>Parses and checks one node tree; <paramref name="where"/> names it in errors.</summary>
    public static TemplateNode Parse(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{where}: a template node must be a JSON object");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : throw new FormatException($"{where}: a template node needs a \"name\"");
        // The path grows with depth: node "arm" under "hero/body" reports its errors as
        // "hero/body/arm".
        string here = where + "/" + name;
        // A layer that is not a number makes GetInt32 throw InvalidOperationException, which
        // ObjectTemplate.Parse rethrows as a FormatException naming the source.
        int layer = e.TryGetProperty("layer", out var l) ? l.GetInt32() : 0;
        if (layer is < 0 or > 31)
            throw new FormatException($"{here}: layer {layer} is outside 0..31");
        // ToArray makes the lazy Select calls run now, while the caller's JsonDocument is still
        // open; left lazy, they would read a disposed document and report errors late.
        return new TemplateNode
        {
            Name = name,
            Layer = layer,
            Active = !e.TryGetProperty("active", out var a) || a.GetBoolean(),
            Position = Vector(e, "position", Vector3.Zero, here),
            Rotation = Vector(e, "rotation", Vector3.Zero, here),
            Scale = Vector(e, "scale", Vector3.One, here),
            Components = Array(e, "components").Select(c => ParseComponent(c, here)).ToArray(),
            Children = Array(e, "children").Select(c => Parse(c, here)).ToArray(),
        };
    }

    /// <summary>This node and every descendant, parents first.</summary>
    public IEnumerable<TemplateNode> SelfAndDescendants() =>
        Children.SelectMany(c => c.SelfAndDescendants()).Prepend(this);

    /// <summary>
    /// Writes the defaults out too, so a node authored with just a name gains every optional key.
    /// </summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        w.WriteNumber("layer", Layer);
        w.WriteBoolean("active", Active);
        WriteVector(w, "position", Position);
        WriteVector(w, "rotation", Rotation);
        WriteVector(w, "scale", Scale);
        // The settings element is the whole authored component object, "kind" included, so the
        // kind needs no separate write.
        w.WriteStartArray("components");
        foreach (var c in Components)
            c.Settings.WriteTo(w);
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var c in Children)
            c.Write(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Clone detaches the settings from the JsonDocument, which ObjectTemplate.Parse disposes on
    /// return while the template keeps using them.
    /// </summary>
    private static TemplateComponent ParseComponent(JsonElement c, string where) =>
        c.ValueKind == JsonValueKind.Object && c.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String
            ? new TemplateComponent(k.GetString()!, c.Clone())
            : throw new FormatException($"{where}: every component needs a \"kind\"");

    /// <summary>
    /// A missing key and a value that is not an array both count as empty, whereas Vector rejects a
    /// value of the wrong shape.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
        e.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : [];

    /// <summary>
    /// The fallback serves only an absent key: [1,2] or null throws.
    /// </summary>
    private static Vector3 Vector(JsonElement e, string key, Vector3 fallback, string where)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw new FormatException($"{where}: \"{key}\" must be an array of three numbers");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    private static void WriteVector(Utf8JsonWriter w, string key, Vector3 v)
    {
        w.WriteStartArray(key);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
