/*
 * Lays out and draws text in one format, keeping the finished lines until something they depend on
 * changes. Setters and outside size changes only drop those lines; EnsureLayout rebuilds them
 * through ParseText and TextLayout when Lines, a measurement or Draw next asks. With auto-sizing
 * the rebuild also sets the object's own size, so Width and Height follow a new text only once the
 * layout has been read.
 */
using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>How a text object's size follows its text.</summary>
public enum AutoSizeType { None, Both, Height }

/// <summary>
/// Text in one format. Characters the font lacks come from the fallback fonts; a character no font has
/// shows the missing-glyph mark. A mirrored text object keeps its letters readable: only its box is mirrored.
/// </summary>
public class GTextField : GObject
{
    private string _text = "";
    private TextFormat _format = new();
    private List<TextLine>? _lines;
    private AutoSizeType _autoSize = AutoSizeType.None;
    private bool _wordWrap;
    private bool _applyingSize;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text)
                return;
            _text = value;
            Invalidate();
        }
    }

    public TextFormat TextFormat
    {
        get => _format;
        set { _format = value; Invalidate(); }
    }

    public UIColor Color
    {
        get => _format.Color;
        // The with expression copies the format, so a format shared with another text object stays
        // unchanged. The lines must be dropped too, because their elements carry their own colour.
        set => TextFormat = _format with { Color = value };
    }

    public float FontSize
    {
        get => _format.Size;
        set => TextFormat = _format with { Size = value };
    }

    public AlignType Align
    {
        get => _format.Align;
        set => TextFormat = _format with { Align = value };
    }

    public VertAlignType VerticalAlign
    {
        get => _format.VerticalAlign;
        set => TextFormat = _format with { VerticalAlign = value };
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set { _wordWrap = value; Invalidate(); }
    }

    public AutoSizeType AutoSize
    {
        get => _autoSize;
        set { _autoSize = value; Invalidate(); }
    }

    /// <summary>Key into the language string table; the table's text replaces the authored one.</summary>
    public string? TextKey { get; set; }

    public IReadOnlyList<TextLine> Lines => EnsureLayout();

    public float TextWidth => TextLayout.MeasureWidth(EnsureLayout());

    public float TextHeight => TextLayout.MeasureHeight(EnsureLayout(), _format);

    protected void Invalidate() => _lines = null;

    protected override void OnSizeChanged()
    {
        // EnsureLayout raises this flag around its own SetSize, so only a size change from
        // elsewhere drops the lines.
        if (!_applyingSize)
            Invalidate();
    }

    /// <summary>The styled runs to lay out; plain text is one run.</summary>
    protected virtual List<RichTextRun> ParseText(string text) => [new RichTextRun(text)];

    protected List<TextLine> EnsureLayout()
    {
        if (_lines != null)
            return _lines;
        // Sizing both ways takes the width from the text, so there is no fixed width to wrap at.
        bool wrap = _wordWrap && _autoSize != AutoSizeType.Both;
        var runs = ParseText(_text);
        var lines = TextLayout.Layout(runs, _format, Width, wrap, Width, Height);
        if (_autoSize != AutoSizeType.None)
        {
            float w = _autoSize == AutoSizeType.Both ? MathF.Ceiling(TextLayout.MeasureWidth(lines)) : Width;
            // Rounding up keeps the box from being smaller than the text: a measured 80.3 by 23.5
            // gives 81 by 24 in Both mode.
            float h = MathF.Ceiling(TextLayout.MeasureHeight(lines, _format));
            if (w != Width || h != Height)
            {
                _applyingSize = true;
                SetSize(w, h);
                _applyingSize = false;
                // The first pass used the old box, so the same runs are laid out again for the new
                // one.
                lines = TextLayout.Layout(runs, _format, w, wrap, w, h);
            }
        }
        _lines = lines;
        return lines;
    }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        var matrix = LocalMatrix * parentMatrix;
        // The determinant covers the whole parent chain, so two mirrorings cancel out. Otherwise a
        // flip about the middle of the box runs first and undoes the mirroring of the letters:
        // with Width 100, local x 10 becomes 90.
        if (matrix.GetDeterminant() < 0)
            matrix = Matrix3x2.CreateScale(-1, 1, new Vector2(Width / 2, 0)) * matrix;
        float alpha = parentAlpha * Alpha;
        foreach (var line in EnsureLayout())
        {
            foreach (var e in line.Elements)
            {
                if (e.IsImage)
                    DrawImage(list, e, matrix, alpha);
                else
                    DrawGlyph(list, e, matrix, alpha);
            }
        }
    }

    private static void DrawGlyph(UIDrawList list, TextElement e, Matrix3x2 matrix, float alpha)
    {
        if (e.Font?.GetGlyph(e.Codepoint, e.Size) is not { } g || g.Width <= 0)
            return;
        var color = e.Color.WithAlpha(alpha);
        var rect = new RectangleF(e.X + g.OffsetX, e.Y + g.OffsetY, g.Width, g.Height);
        list.AddQuad(g.Texture, rect, g.UV, matrix, color);
        // Bold is the same glyph drawn again one local unit to the right.
        if (e.Bold)
            list.AddQuad(g.Texture, rect with { X = rect.X + 1 }, g.UV, matrix, color);
    }

    private static void DrawImage(UIDrawList list, TextElement e, Matrix3x2 matrix, float alpha)
    {
        if (UIPackage.GetItemByURL(e.ImageUrl)?.Texture is not { } texture)
            return;
        // White keeps the text colour from tinting the picture; only alpha applies.
        list.AddTexture(texture, new RectangleF(e.X, e.Y, e.Advance, e.Height), matrix, UIColor.White.WithAlpha(alpha));
    }
}
