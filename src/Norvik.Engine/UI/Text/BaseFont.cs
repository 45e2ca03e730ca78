
namespace Norvik.Engine.UI;

/// <summary>Where one glyph is drawn from, scaled to a font size. Offsets are from the top of the line.</summary>
public readonly record struct GlyphQuad(IDrawTexture Texture, RectangleF UV, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>
/// One glyph out of shaping, in pixels at the shaped size: the glyph's index in its font, the UTF-16
/// position in the shaped text of the characters it stands for, the pen advance, and where the glyph
/// sits against the pen (x right, y down).
/// </summary>
public readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);

/// <summary>A font the text objects can draw with.</summary>
public abstract class BaseFont(string name)
{
    /// <summary>
    /// A size is the pixel height of a line of DejaVu Sans from its ascender to its descender (1.164 em),
    /// the toolkit's measure since its first font; every font gets the same em at a size, so mixed
    /// scripts match, and puts its baseline at the same depth below the top of the line.
    /// </summary>
    public const float EmPerSize = 1 / 1.164f, BaselineRatio = 0.928f / 1.164f;

    public string Name { get; protected set; } = name;

    public abstract bool HasGlyph(int codepoint);

    /// <summary>The glyph the font draws for a character on its own, or null when it has none.</summary>
    public abstract uint? GlyphFor(int codepoint);

    /// <summary>The glyph (an index in this font) at the size, or null when the font cannot draw it.</summary>
    public abstract GlyphQuad? GetGlyph(uint glyph, float size);

    /// <summary>
    /// Shapes <paramref name="length"/> UTF-16 units from <paramref name="start"/> (the text around them is
    /// context only) in one direction; the glyphs come back in logical order. A font without shaping
    /// rules gives one glyph per character.
    /// </summary>
    public virtual ShapedGlyph[] Shape(string text, int start, int length, bool rightToLeft, float size)
    {
        var glyphs = new List<ShapedGlyph>();
        for (int i = start; i < start + length;)
        {
            int codepoint = text.ConvertToUtf32OrSelf(i, out int units);
            uint glyph = GlyphFor(codepoint) ?? 0;
            glyphs.Add(new ShapedGlyph(glyph, i, GetGlyph(glyph, size)?.Advance ?? 0, 0, 0));
            i += units;
        }
        return [.. glyphs];
    }

    public virtual float GetLineHeight(float size) => MathF.Ceiling(size * 1.25f);
}
