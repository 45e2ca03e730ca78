using System.Text;

namespace Norvik.Engine.UI;

/// <summary>
/// One placed glyph or inline picture. X and Y are the top-left of its cell, in the text object's
/// coordinates; <see cref="OffsetX"/> and <see cref="OffsetY"/> are where shaping moved the glyph.
/// </summary>
public sealed class TextElement
{
    /// <summary>The first character the glyph stands for.</summary>
    public int Codepoint { get; init; }
    public uint Glyph { get; init; }
    /// <summary>UTF-16 position of the characters the glyph stands for, in the text that was laid out.</summary>
    public int Cluster { get; init; }
    /// <summary>Bidirectional embedding level: even left to right, odd right to left.</summary>
    public byte Level { get; set; }
    public BaseFont? Font { get; init; }
    public float Size { get; init; }
    public UIColor Color { get; init; }
    public bool Bold { get; init; }
    public string? Link { get; init; }
    public string? ImageUrl { get; init; }
    public float Advance { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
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
    public List<TextElement> Elements { get; } = [];
    public float Width { get; set; }
    public float Height { get; set; }
    public float Y { get; set; }
    public bool RightToLeft { get; set; }
    /// <summary>UTF-16 position of the line's paragraph in the text that was laid out; the elements' clusters count from it.</summary>
    public int TextStart { get; set; }
}

/// <summary>
/// Lays styled runs out: characters take the first font of the chain that has them, the text is shaped
/// font run by font run, levelled by the Unicode bidirectional algorithm, broken into lines where the
/// line breaking rules allow, and each line is put in visual order and aligned.
/// </summary>
public static class TextLayout
{
    private const char ObjectReplacement = '\uFFFC';

    /// <summary>Lays the runs out in a box; <paramref name="keepTrailingSpaces"/> keeps the spaces at the ends of lines (where an editor's caret goes after them).</summary>
    public static List<TextLine> Layout(IReadOnlyList<RichTextRun> runs, TextFormat format, float maxWidth, bool wrap, float boxWidth, float boxHeight,
        bool keepTrailingSpaces = false)
    {
        var baseFont = FontManager.GetFont(format.Font);
        var lines = new List<TextLine>();
        foreach (var paragraph in Paragraphs(runs))
        {
            var elements = TextShaping.Shape(paragraph.Text, paragraph.Runs, format, baseFont, out byte paragraphLevel);
            var breaks = LineBreaks.Opportunities(paragraph.Text);
            foreach (var line in BreakLines(elements, breaks, maxWidth, wrap))
            {
                var finished = Finish(line, paragraphLevel, format, keepTrailingSpaces);
                finished.TextStart = paragraph.Start;
                lines.Add(finished);
            }
        }
        Place(lines, format, boxWidth, boxHeight);
        return lines;
    }

    /// <summary>A paragraph's text (an inline picture stands as U+FFFC), the run of each UTF-16 unit and where it starts in the whole text.</summary>
    internal sealed record Paragraph(string Text, RichTextRun[] Runs, int Start);

    private static List<Paragraph> Paragraphs(IReadOnlyList<RichTextRun> runs)
    {
        var paragraphs = new List<Paragraph>();
        var text = new StringBuilder();
        var owners = new List<RichTextRun>();
        int start = 0, position = 0;
        void Flush()
        {
            paragraphs.Add(new Paragraph(text.ToString(), [.. owners], start));
            text.Clear();
            owners.Clear();
            start = position;
        }
        foreach (var run in runs)
        {
            if (run.ImageUrl != null)
            {
                text.Append(ObjectReplacement);
                owners.Add(run);
                position++;
                continue;
            }
            foreach (char c in run.Text)
            {
                position++;
                if (c == '\r')
                    continue;
                if (c == '\n')
                {
                    Flush();
                    continue;
                }
                text.Append(c);
                owners.Add(run);
            }
        }
        Flush();
        return paragraphs;
    }

    private static bool IsSpace(TextElement e) => !e.IsImage && (e.Codepoint == ' ' || e.Codepoint == '\t' || e.Codepoint == 0x3000);

    /// <summary>Whether a line may start at element i: the first glyph of a cluster at a break opportunity.</summary>
    private static bool CanBreakBefore(List<TextElement> elements, int i, HashSet<int> breaks)
        => i > 0 && elements[i].Cluster != elements[i - 1].Cluster && breaks.Contains(elements[i].Cluster);

    private static List<List<TextElement>> BreakLines(List<TextElement> elements, HashSet<int> breaks, float maxWidth, bool wrap)
    {
        var lines = new List<List<TextElement>>();
        var line = new List<TextElement>();
        float x = 0;
        int lastBreak = -1;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (line.Count > 0 && CanBreakBefore(elements, i, breaks))
                lastBreak = line.Count;
            if (wrap && maxWidth > 0 && x + e.Advance > maxWidth && line.Count > 0 && !IsSpace(e))
            {
                int cut = lastBreak > 0 ? lastBreak : ClusterStart(line, e.Cluster);
                if (cut > 0)
                {
                    var next = line.GetRange(cut, line.Count - cut);
                    line.RemoveRange(cut, line.Count - cut);
                    lines.Add(line);
                    line = next;
                    x = line.Sum(el => el.Advance);
                    lastBreak = -1;
                }
            }
            line.Add(e);
            x += e.Advance;
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>Moves a cut back to the first glyph of its cluster, so marks stay with their letter.</summary>
    private static int ClusterStart(List<TextElement> line, int cluster)
    {
        int cut = line.Count;
        while (cut > 0 && line[cut - 1].Cluster == cluster)
            cut--;
        return cut;
    }

    private static TextLine Finish(List<TextElement> elements, byte paragraphLevel, TextFormat format, bool keepTrailingSpaces)
    {
        while (!keepTrailingSpaces && elements.Count > 0 && IsSpace(elements[^1]))
            elements.RemoveAt(elements.Count - 1);
        var line = new TextLine { RightToLeft = (paragraphLevel & 1) == 1 };
        var levels = elements.Select(e => e.Level).ToArray();
        foreach (int index in UnicodeBidi.VisualOrder(levels))
            line.Elements.Add(elements[index]);
        line.Width = line.Elements.Sum(e => e.Advance);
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
