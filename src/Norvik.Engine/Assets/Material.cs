using System.Text.Json;

namespace Norvik.Engine.Assets;

/// <summary>Drawing settings: a shader name, a tint and an optional main texture given by asset path.</summary>
public sealed class Material(string name, string shader, string color, string? mainTexture)
{
    public string Name { get; } = name;
    public string Shader { get; set; } = shader;
    /// <summary>"#rrggbbaa".</summary>
    public string Color { get; set; } = color;
    public string? MainTexture { get; set; } = mainTexture;

    public Material Clone() => new(Name, Shader, Color, MainTexture);

    /// <summary>Stored (and authored) as {"shader": ..., "color": "#rrggbbaa", "texture": ...}.</summary>
    public static Material Decode(string name, byte[] stored)
    {
        using var doc = JsonDocument.Parse(stored);
        var root = doc.RootElement;
        return new Material(name,
            root.TryGetProperty("shader", out var s) ? s.GetString() ?? "default" : "default",
            root.TryGetProperty("color", out var c) ? c.GetString() ?? "#ffffffff" : "#ffffffff",
            root.TryGetProperty("texture", out var t) ? t.GetString() : null);
    }
}
