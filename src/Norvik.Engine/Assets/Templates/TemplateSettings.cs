using System.Numerics;
using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>Typed reads of component settings with defaults.</summary>
internal static class TemplateSettings
{
    /// <summary>
    /// The element must be a JSON object, or TryGetProperty throws; TemplateNode checks this when
    /// it parses a component.
    /// </summary>
    public static string? Text(this JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static float Number(this JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public static bool Flag(this JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>An array of numbers as a vector (missing components 0), or the fallback when absent.</summary>
    public static Vector3 Vector3Of(this JsonElement e, string key, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array)
            return fallback;
        var n = v.EnumerateArray().Select(x => x.GetSingle()).Concat([0f, 0f, 0f]).Take(3).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>"#rrggbb" or "#rrggbbaa"; white when absent or malformed.</summary>
    public static Color ColorOf(this JsonElement e, string key) => MaterialCodec.ParseColor(e.Text(key));
}
