using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Norvik.Engine;

/// <summary>
/// The stored (and authored) form of a material:
/// {"shader": name, "color": "#rrggbbaa", "texture": asset path, "queue": n, "instancing": bool,
///  "keywords": [..], "floats": {name: n}, "vectors": {name: [x, y, z, w]}, "colors": {name: "#rrggbbaa"}}.
/// Everything is optional; an unknown shader is an error naming it, and the material falls back to the error shader.
/// </summary>
public static class MaterialCodec
{
    /// <summary>The asset path of the main texture, if any (what the packer adds as a dependency).</summary>
    public static string? MainTexturePath(byte[] stored)
    {
        using var doc = JsonDocument.Parse(stored);
        return doc.RootElement.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
    }

    /// <summary>The material; <paramref name="textures"/> resolves texture asset paths (null leaves them unset).</summary>
    public static Material Decode(string name, byte[] stored, Func<string, Texture2D?>? textures = null)
    {
        using var doc = JsonDocument.Parse(stored);
        var root = doc.RootElement;
        string shaderName = Text(root, "shader") ?? Shader.Lit.Name;
        var shader = Shader.Find(shaderName);
        if (shader is null)
            EngineLog.Error($"Material '{name}': no shader '{shaderName}'; it draws with '{Shader.Error.Name}'");
        var material = new Material(shader ?? Shader.Error, name)
        {
            Color = ParseColor(Text(root, "color")),
            EnableInstancing = root.TryGetProperty("instancing", out var inst) && inst.ValueKind == JsonValueKind.True,
        };
        if (root.TryGetProperty("queue", out var queue) && queue.ValueKind == JsonValueKind.Number)
            material.RenderQueue = queue.GetInt32();
        if (Text(root, "texture") is { } texture && textures?.Invoke(texture) is { } loaded)
            material.MainTexture = loaded;
        foreach (var keyword in Items(root, "keywords"))
            if (keyword.ValueKind == JsonValueKind.String)
                material.EnableKeyword(keyword.GetString()!);
        foreach (var p in Members(root, "floats"))
            material.SetFloat(p.Name, p.Value.GetSingle());
        foreach (var p in Members(root, "vectors"))
            material.SetVector(p.Name, Vector(p.Value));
        foreach (var p in Members(root, "colors"))
            material.SetColor(p.Name, ParseColor(p.Value.GetString()));
        return material;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa"; white when absent or malformed.</summary>
    public static Color ParseColor(string? text)
    {
        if (text is not { Length: 7 or 9 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return Color.White;
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static string? Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static IEnumerable<JsonElement> Items(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

    private static IEnumerable<JsonProperty> Members(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : [];

    private static Vector4 Vector(JsonElement e)
    {
        var n = e.EnumerateArray().Select(x => x.GetSingle()).Concat([0f, 0f, 0f, 0f]).Take(4).ToArray();
        return new Vector4(n[0], n[1], n[2], n[3]);
    }
}
