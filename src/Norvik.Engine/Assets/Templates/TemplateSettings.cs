using System.Text.Json;

namespace Norvik.Engine.Assets.Templates;

/// <summary>Typed reads of component settings with defaults.</summary>
internal static class TemplateSettings
{
    public static string? Text(this JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static float Number(this JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public static bool Flag(this JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>"#rrggbb" or "#rrggbbaa"; white when absent or malformed.</summary>
    public static Color ColorOf(this JsonElement e, string key) => MaterialCodec.ParseColor(e.Text(key));
}
