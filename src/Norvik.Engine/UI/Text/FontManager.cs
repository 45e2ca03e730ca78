namespace Norvik.Engine.UI;

/// <summary>Fonts by name, with aliases, and the fallback chain used for characters a font lacks.</summary>
public static class FontManager
{
    private static readonly Dictionary<string, BaseFont> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<BaseFont> _fallbacks = [];

    /// <summary>Drawn when no font in the chain has a character (a white square, or '?' as last resort).</summary>
    public static readonly int[] MissingGlyphs = [0x25A1, '?'];

    public static IReadOnlyList<BaseFont> Fallbacks => _fallbacks;

    /// <summary>Registers the font under its own name and, when given, under an alias.</summary>
    public static void RegisterFont(BaseFont font, string? alias = null)
    {
        _fonts[font.Name] = font;
        if (!string.IsNullOrEmpty(alias))
            _fonts[alias] = font;
    }

    public static void UnregisterFont(string name) => _fonts.Remove(name);

    public static BaseFont? GetFont(string? name)
    {
        if (!string.IsNullOrEmpty(name) && _fonts.TryGetValue(name, out var font))
            return font;
        return _fallbacks.Count > 0 ? _fallbacks[0] : null;
    }

    /// <summary>Adds a font to the end of the fallback chain; the first one is the default font.</summary>
    public static void AddFallback(BaseFont font)
    {
        if (!_fallbacks.Contains(font))
            _fallbacks.Add(font);
        _fonts.TryAdd(font.Name, font);
    }

    /// <summary>The font that draws the character: the asked font, then the fallbacks; null when none can.</summary>
    public static BaseFont? Resolve(BaseFont? preferred, int codepoint)
    {
        if (preferred != null && preferred.HasGlyph(codepoint))
            return preferred;
        foreach (var font in _fallbacks)
        {
            if (font.HasGlyph(codepoint))
                return font;
        }
        return null;
    }

    public static void Clear()
    {
        _fonts.Clear();
        _fallbacks.Clear();
    }
}
