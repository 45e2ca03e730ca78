using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// Where text positions stand on laid-out lines, for a caret and a selection. Positions count UTF-16
/// units of the text that was laid out; a glyph stands for the characters from its cluster on. In a
/// right-to-left run a character's leading edge is the glyph's right side.
/// </summary>
internal static class TextPositions
{
    /// <summary>The character boundary nearest to a point in the text's own coordinates.</summary>
    public static int At(IReadOnlyList<TextLine> lines, Vector2 local)
    {
        if (lines.Count == 0)
            return 0;
        var line = lines.LastOrDefault(l => l.Y <= local.Y) ?? lines[0];
        if (line.Elements.Count == 0)
            return line.TextStart;
        foreach (var e in line.Elements)
        {
            if (local.X >= e.X + e.Advance / 2)
                continue;
            // Left of a glyph's middle: before it in reading order, which is after it right to left.
            return line.TextStart + (IsRightToLeft(e) ? End(e) : e.Cluster);
        }
        return line.TextStart + (line.RightToLeft ? line.Elements.Min(e => e.Cluster) : line.Elements.Max(End));
    }

    /// <summary>
    /// The caret's place before the character at <paramref name="position"/>, or after the last one of its line
    /// (at <paramref name="emptyLineX"/> on an empty line); null past every line.
    /// </summary>
    public static (float X, float Y, float Height)? Caret(IReadOnlyList<TextLine> lines, int position, float emptyLineX)
    {
        foreach (var line in lines)
        {
            foreach (var e in line.Elements)
            {
                if (line.TextStart + e.Cluster == position && !e.IsImage)
                    return (IsRightToLeft(e) ? e.X + e.Advance : e.X, line.Y, line.Height);
            }
        }
        foreach (var line in lines)
        {
            if (line.Elements.Count == 0)
            {
                if (line.TextStart == position)
                    return (emptyLineX, line.Y, line.Height);
                continue;
            }
            var last = line.Elements.MaxBy(End)!;
            if (line.TextStart + End(last) == position)
                return (IsRightToLeft(last) ? last.X : last.X + last.Advance, line.Y, line.Height);
        }
        return null;
    }

    /// <summary>The boxes behind the glyphs of the characters from <paramref name="start"/> to <paramref name="end"/>, neighbours joined.</summary>
    public static List<RectangleF> Highlight(IReadOnlyList<TextLine> lines, int start, int end)
    {
        var boxes = new List<RectangleF>();
        foreach (var line in lines)
        {
            RectangleF? open = null;
            foreach (var e in line.Elements)
            {
                int at = line.TextStart + e.Cluster;
                bool selected = at >= start && at < end;
                if (selected && open is { } box && Math.Abs(box.Right - e.X) < 0.01f)
                {
                    open = box with { Width = box.Width + e.Advance };
                    continue;
                }
                if (open is { } done)
                    boxes.Add(done);
                open = selected ? new RectangleF(e.X, line.Y, e.Advance, line.Height) : null;
            }
            if (open is { } rest)
                boxes.Add(rest);
        }
        return boxes;
    }

    private static bool IsRightToLeft(TextElement e) => (e.Level & 1) == 1;

    /// <summary>The position after the element's first character (a character outside the first plane is two units).</summary>
    private static int End(TextElement e) => e.Cluster + (e.Codepoint > 0xFFFF ? 2 : 1);
}
