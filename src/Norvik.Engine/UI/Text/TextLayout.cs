/*
 * Turns styled runs into positioned characters and pictures. Layout drives four steps in a fixed
 * order: BuildElements shapes the text and measures each element, BreakLines cuts the list into
 * lines, Finish trims, reorders and measures each line, and Place assigns coordinates. Breaking
 * works in reading order and Finish switches a line to display order, so no wrapping decision can
 * be made after it. Fonts come from FontManager, whose fallback chain is consulted for each
 * character.
 */
namespace Norvik.Engine.UI;

/// <summary>One placed character or inline picture. X and Y are the top-left of its cell, in the text object's coordinates.</summary>
public sealed class TextElement
{
    /// <summary>
    /// The code point that is drawn: an Arabic contextual form or a missing-character mark may
    /// stand in for the one in the text. It is 0 for pictures.
    /// </summary>
    public int Codepoint { get; init; }
    /// <summary>
    /// Null for pictures, and for characters when no font in the chain has even a missing-character
    /// mark.
    /// </summary>
    public BaseFont? Font { get; init; }
    public float Size { get; init; }
    public UIColor Color { get; init; }
    public bool Bold { get; init; }
    public string? Link { get; init; }
    public string? ImageUrl { get; init; }
    public float Advance { get; init; }
    public float Height { get; init; }
    /// <summary>
    /// X and Y stay 0 until Place sets them.
    /// </summary>
    public float X { get; set; }
    public float Y { get; set; }
    public bool IsImage => ImageUrl != null;
}

public sealed class TextLine
{
    /// <summary>
    /// In reading order while the line is being filled, then in left-to-right display order once
    /// Finish has run.
    /// </summary>
    public List<TextElement> Elements { get; } = [];
    public float Width { get; set; }
    public float Height { get; set; }
    public float Y { get; set; }
    public bool RightToLeft { get; set; }
}

/// <summary>Breaks styled runs into lines within a width, aligns them, and orders Arabic lines right to left.</summary>
public static class TextLayout
{
    /// <summary>
    /// maxWidth limits wrapping, while boxWidth and boxHeight serve only for alignment.
    /// </summary>
    public static List<TextLine> Layout(IReadOnlyList<RichTextRun> runs, TextFormat format, float maxWidth, bool wrap, float boxWidth, float boxHeight)
    {
        var baseFont = FontManager.GetFont(format.Font);
        var elements = BuildElements(runs, format, baseFont);
        var lines = BreakLines(elements, maxWidth, wrap, format);
        Place(lines, format, boxWidth, boxHeight);
        return lines;
    }

    private static List<TextElement> BuildElements(IReadOnlyList<RichTextRun> runs, TextFormat format, BaseFont? baseFont)
    {
        var elements = new List<TextElement>();
        foreach (var run in runs)
        {
            float size = run.Size ?? format.Size;
            var color = run.Color ?? format.Color;
            // Bold in the format applies to all runs; a run can add bold but not remove it.
            bool bold = run.Bold || format.Bold;
            if (run.ImageUrl != null)
            {
                // A picture takes a square cell as large as the text size.
                elements.Add(new TextElement { ImageUrl = run.ImageUrl, Size = size, Color = color, Link = run.Link, Advance = size, Height = size });
                continue;
            }
            var codepoints = new List<int>();
            // The step is taken inside the body, because the length is known only after the code
            // point has been read.
            for (int i = 0; i < run.Text.Length; i += 0)
            {
                codepoints.Add(run.Text.ConvertToUtf32OrSelf(i, out int length));
                i += length;
            }
            // Each run is shaped alone, so Arabic letters do not join across a style change.
            var shaped = ArabicShaper.Shape(codepoints.ToArray());
            // Prepares all characters of a font together, before the first GetGlyph, so a
            // DynamicFont rebuilds its atlas once per run at most for them. Characters without a
            // font form a group with a null key.
            foreach (var group in shaped.GroupBy(c => FontManager.Resolve(baseFont, c)))
                group.Key?.Prepare(group);
            foreach (var c in shaped)
            {
                // Dropping it makes "\r\n" count as a single line break.
                if (c == '\r')
                    continue;
                var font = FontManager.Resolve(baseFont, c);
                int drawn = c;
                if (font == null && c != '\n')
                    (font, drawn) = MissingGlyph(baseFont);
                var glyph = c == '\n' ? null : font?.GetGlyph(drawn, size);
                // Without a glyph the character still takes half its size, 12 at size 24, so the
                // gap is visible; a newline takes no width.
                float advance = glyph?.Advance ?? (c == '\n' ? 0 : size / 2);
                if (bold && glyph != null)
                    advance += 1;
                elements.Add(new TextElement
                {
                    Codepoint = drawn, Font = font, Size = size, Color = color, Bold = bold, Link = run.Link,
                    Advance = advance, Height = font?.GetLineHeight(size) ?? size,
                });
            }
        }
        return elements;
    }

    private static (BaseFont?, int) MissingGlyph(BaseFont? baseFont)
    {
        foreach (var mark in FontManager.MissingGlyphs)
        {
            if (FontManager.Resolve(baseFont, mark) is { } font)
                return (font, mark);
        }
        return (null, '?');
    }

    /// <summary>
    /// Characters next to which a line may be broken: space and tab, plus East Asian ranges, whose
    /// text wraps without spaces.
    /// </summary>
    private static bool IsBreakable(int c) => c == ' ' || c == '\t' || c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    private static List<TextLine> BreakLines(List<TextElement> elements, float maxWidth, bool wrap, TextFormat format)
    {
        var lines = new List<TextLine>();
        var line = new TextLine();
        float x = 0;
        // Index in line.Elements where the last possible break lies; -1 when the line has none
        // yet.
        int lastBreak = -1;
        foreach (var e in elements)
        {
            // The newline element itself is discarded. Two in a row produce an empty line, which
            // Finish gives a height.
            if (e.Codepoint == '\n' && !e.IsImage)
            {
                lines.Add(Finish(line, format));
                line = new TextLine();
                x = 0;
                lastBreak = -1;
                continue;
            }
            // The first element of a line is accepted however wide it is, so each line makes
            // progress. Spaces may hang over the edge because Finish trims them.
            if (wrap && maxWidth > 0 && x + e.Advance > maxWidth && line.Elements.Count > 0 && e.Codepoint != ' ')
            {
                var next = new TextLine();
                if (lastBreak >= 0 && lastBreak < line.Elements.Count)
                {
                    // A space stays on the old line. With advances of 10 and a width of 40, the
                    // "d" of "ab cd" overflows with lastBreak at 2, so cut is 3, "c" moves down
                    // and "d" follows it. With no break on the line, the word is split right here.
                    int cut = line.Elements[lastBreak].Codepoint == ' ' ? lastBreak + 1 : lastBreak;
                    next.Elements.AddRange(line.Elements.Skip(cut));
                    line.Elements.RemoveRange(cut, line.Elements.Count - cut);
                }
                lines.Add(Finish(line, format));
                line = next;
                x = line.Elements.Sum(el => el.Advance);
                // The old index refers to the previous line, and the elements carried over contain
                // no break.
                lastBreak = -1;
            }
            if (!e.IsImage && IsBreakable(e.Codepoint))
                lastBreak = e.Codepoint == ' ' ? line.Elements.Count : line.Elements.Count;
            line.Elements.Add(e);
            x += e.Advance;
            // After a breakable character other than a space, the next element may start a line,
            // so the break moves behind it.
            if (!e.IsImage && IsBreakable(e.Codepoint) && e.Codepoint != ' ')
                lastBreak = line.Elements.Count;
        }
        // Added even when empty, so empty text still yields one line.
        lines.Add(Finish(line, format));
        return lines;
    }

    private static TextLine Finish(TextLine line, TextFormat format)
    {
        // Must precede the reordering, which would move trailing spaces of a right-to-left line to
        // its left end.
        while (line.Elements.Count > 0 && line.Elements[^1].Codepoint == ' ' && !line.Elements[^1].IsImage)
            line.Elements.RemoveAt(line.Elements.Count - 1);
        // The first Arabic or left-to-right character decides the direction; pictures and
        // punctuation are passed over, and ASCII digits count as left to right. A line with
        // neither kind is left to right.
        line.RightToLeft = line.Elements.FirstOrDefault(e => !e.IsImage && (ArabicShaper.IsArabic(e.Codepoint) || ArabicShaper.IsLeftToRight(e.Codepoint))) is { } first
            && ArabicShaper.IsArabic(first.Codepoint);
        if (line.RightToLeft)
            ArabicShaper.ReorderRightToLeft(line.Elements, e => e.IsImage ? 0 : e.Codepoint);
        else
            ArabicShaper.ReorderRightToLeftRuns(line.Elements, e => e.IsImage ? 0 : e.Codepoint);
        line.Width = line.Elements.Sum(e => e.Advance);
        // An empty line has no elements to measure and takes the height of the format's own font.
        line.Height = line.Elements.Count == 0
            ? FontManager.GetFont(format.Font)?.GetLineHeight(format.Size) ?? format.Size
            : line.Elements.Max(e => e.Height);
        return line;
    }

    private static void Place(List<TextLine> lines, TextFormat format, float boxWidth, float boxHeight)
    {
        // Spacing goes between lines only: three lines of 30 with a spacing of 3 give 96.
        float total = lines.Sum(l => l.Height) + format.LineSpacing * Math.Max(0, lines.Count - 1);
        float y = format.VerticalAlign switch
        {
            VertAlignType.Middle => MathF.Floor((boxHeight - total) / 2),
            VertAlignType.Bottom => boxHeight - total,
            _ => 0,
        };
        foreach (var line in lines)
        {
            // Left acts as the starting side, so right-to-left lines move to the right edge;
            // Center and Right apply as given.
            var align = line.RightToLeft && format.Align == AlignType.Left ? AlignType.Right : format.Align;
            float x = align switch
            {
                AlignType.Center => MathF.Floor((boxWidth - line.Width) / 2),
                AlignType.Right => boxWidth - line.Width,
                _ => 0,
            };
            line.Y = y;
            foreach (var e in line.Elements)
            {
                e.X = x;
                e.Y = y + (line.Height - e.Height);
                x += e.Advance;
            }
            y += line.Height + format.LineSpacing;
        }
    }

    /// <summary>
    /// DefaultIfEmpty is needed because Max throws on an empty sequence.
    /// </summary>
    public static float MeasureWidth(IEnumerable<TextLine> lines) => lines.Select(l => l.Width).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Has to stay the same sum as the total in Place, or measured boxes and vertical alignment
    /// would disagree.
    /// </summary>
    public static float MeasureHeight(IReadOnlyList<TextLine> lines, TextFormat format)
        => lines.Sum(l => l.Height) + format.LineSpacing * Math.Max(0, lines.Count - 1);
}
