/*
 * Shapes one paragraph for TextLayout, which passes its text with the owning run of each UTF-16
 * unit. Shape first computes a level and a font per unit, then walks the text cutting it where
 * run, font or level changes. Each stretch becomes a picture, shaped glyphs or missing-glyph
 * marks, depending on the run's picture and the resolved font. Clusters are positions in the
 * paragraph text, which line breaking later compares with the break opportunities.
 */
using System.Globalization;

namespace Norvik.Engine.UI;

/// <summary>
/// Turns one paragraph into glyph elements in logical order: each character takes a font from the chain
/// (a combining mark stays with its letter's font), the bidirectional algorithm gives each its level,
/// and every stretch of one run, one font and one level is shaped in one go.
/// </summary>
internal static class TextShaping
{
    public static List<TextElement> Shape(string text, RichTextRun[] owners, TextFormat format, BaseFont? baseFont, out byte paragraphLevel)
    {
        var levels = UnicodeBidi.Levels(text, UnicodeBidi.Direction.Auto, out paragraphLevel);
        var fonts = ResolveFonts(text, owners, baseFont);
        var elements = new List<TextElement>(text.Length);
        int start = 0;
        while (start < text.Length)
        {
            int end = start + 1;
            // A picture fails the last test, so its stretch is one unit long. Two Latin letters
            // followed by two Hebrew ones, in one run and one font, have levels 0, 0, 1, 1 and
            // give the stretches 0 to 2 and 2 to 4.
            while (end < text.Length && owners[end] == owners[start] && fonts[end] == fonts[start] && levels[end] == levels[start] && owners[start].ImageUrl == null)
                end++;
            var run = owners[start];
            if (run.ImageUrl != null)
                elements.Add(Picture(run, format, start, levels[start]));
            else if (fonts[start] is { } font)
                AddShaped(elements, text, start, end - start, font, run, format, levels[start]);
            else
                AddMissing(elements, text, start, end, run, format, baseFont, levels[start]);
            start = end;
        }
        return elements;
    }

    private static BaseFont?[] ResolveFonts(string text, RichTextRun[] owners, BaseFont? baseFont)
    {
        var fonts = new BaseFont?[text.Length];
        for (int i = 0; i < text.Length;)
        {
            int codepoint = text.ConvertToUtf32OrSelf(i, out int units);
            BaseFont? font = null;
            if (owners[i].ImageUrl == null)
            {
                // The loop runs left to right, so the preceding unit's font is already settled; it
                // is null after a picture or an unresolved character.
                var previous = i > 0 ? fonts[i - 1] : null;
                // A mark the chain cannot resolve still takes its letter's font, so the font does
                // not cut it off from the letter. Other unresolved characters stay null and go to
                // AddMissing.
                font = previous != null && StaysWithLetter(codepoint) && previous.HasGlyph(codepoint)
                    ? previous
                    : FontManager.Resolve(baseFont, codepoint) ?? (StaysWithLetter(codepoint) ? previous : null);
            }
            // Both halves of a surrogate pair get the same font, or a stretch could end inside the
            // pair.
            for (int k = 0; k < units; k++)
                fonts[i + k] = font;
            i += units;
        }
        return fonts;
    }

    /// <summary>Combining marks and joiners are shaped with the letter before them.</summary>
    private static bool StaysWithLetter(int codepoint)
    {
        // The zero-width non-joiner and joiner are format characters, which the category test
        // below would not catch.
        if (codepoint is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F)
            return true;
        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static void AddShaped(List<TextElement> elements, string text, int start, int length, BaseFont font, RichTextRun run, TextFormat format, byte level)
    {
        float size = run.Size ?? format.Size;
        bool bold = run.Bold || format.Bold;
        float height = font.GetLineHeight(size);
        foreach (var g in font.Shape(text, start, length, (level & 1) == 1, size))
        {
            // Bold adds 1 only to glyphs that advance; a mark with zero advance stays at zero, so
            // it does not push the next letter away.
            elements.Add(new TextElement
            {
                Codepoint = text.ConvertToUtf32OrSelf(g.Cluster, out _), Glyph = g.Glyph, Cluster = g.Cluster, Level = level,
                Font = font, Size = size, Color = run.Color ?? format.Color, Bold = bold, Link = run.Link,
                Advance = g.Advance + (bold && g.Advance > 0 ? 1 : 0), OffsetX = g.OffsetX, OffsetY = g.OffsetY, Height = height,
            });
        }
    }

    /// <summary>Characters no font has: one missing-glyph mark each.</summary>
    private static void AddMissing(List<TextElement> elements, string text, int start, int end, RichTextRun run, TextFormat format, BaseFont? baseFont, byte level)
    {
        float size = run.Size ?? format.Size;
        var (font, glyph) = MissingGlyph(baseFont);
        // Stepping by code point gives a surrogate pair one mark instead of two.
        for (int i = start; i < end;)
        {
            int codepoint = text.ConvertToUtf32OrSelf(i, out int units);
            // Without a usable glyph the cell is half the size wide, so size 24 leaves a gap of
            // 12.
            elements.Add(new TextElement
            {
                Codepoint = codepoint, Glyph = glyph, Cluster = i, Level = level, Font = font, Size = size,
                Color = run.Color ?? format.Color, Link = run.Link,
                Advance = font?.GetGlyph(glyph, size)?.Advance ?? size / 2, Height = font?.GetLineHeight(size) ?? size,
            });
            i += units;
        }
    }

    /// <summary>
    /// The first mark that resolves to a font with a glyph for it wins, so the order of
    /// FontManager.MissingGlyphs is the preference.
    /// </summary>
    private static (BaseFont?, uint) MissingGlyph(BaseFont? baseFont)
    {
        foreach (var mark in FontManager.MissingGlyphs)
        {
            if (FontManager.Resolve(baseFont, mark) is { } font && font.GlyphFor(mark) is { } glyph)
                return (font, glyph);
        }
        // With a null font the element keeps its space in the line, but TextDrawing skips it.
        return (null, 0);
    }

    private static TextElement Picture(RichTextRun run, TextFormat format, int at, byte level)
    {
        float size = run.Size ?? format.Size;
        return new TextElement
        {
            Codepoint = 0xFFFC, Cluster = at, Level = level, ImageUrl = run.ImageUrl, Size = size,
            Color = run.Color ?? format.Color, Link = run.Link, Advance = size, Height = size,
        };
    }
}
