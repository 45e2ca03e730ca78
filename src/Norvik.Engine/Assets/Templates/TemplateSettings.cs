/*
 * Reads component settings leniently: a missing key or a value of another JSON type gives the
 * default instead of an error.
 */
using System.Globalization;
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

    /// <summary>"#rrggbb" or "#rrggbbaa"; white when absent or malformed.</summary>
    public static Color ColorOf(this JsonElement e, string key)
    {
        string? text = e.Text(key);
        if (text is not { Length: 7 or 9 } || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return Color.White;
        // Adds an opaque alpha: "#102030" parses to 0x102030 and becomes 0x102030FF, the same
        // layout as the nine-character form.
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
