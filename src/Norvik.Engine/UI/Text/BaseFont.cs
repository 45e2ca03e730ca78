
namespace Norvik.Engine.UI;

/// <summary>Where one character is drawn from, scaled to a font size. Offsets are from the top of the line.</summary>
public readonly record struct GlyphQuad(IDrawTexture Texture, RectangleF UV, float OffsetX, float OffsetY, float Width, float Height, float Advance);

/// <summary>A font the text objects can draw with.</summary>
public abstract class BaseFont(string name)
{
    public string Name { get; protected set; } = name;

    public abstract bool HasGlyph(int codepoint);

    /// <summary>Makes sure the characters can be drawn; may rebuild the glyph atlas.</summary>
    public virtual void Prepare(IEnumerable<int> codepoints) { }

    /// <summary>The glyph of a character at the size, or null when the font cannot draw it.</summary>
    public abstract GlyphQuad? GetGlyph(int codepoint, float size);

    public virtual float GetLineHeight(float size) => MathF.Ceiling(size * 1.25f);
}
