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
            OnTextChanged();
        }
    }

    /// <summary>Called after <see cref="Text"/> took a new value.</summary>
    protected virtual void OnTextChanged()
    {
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

    /// <summary>Whether lines keep their trailing spaces: an editable text shows a space just typed.</summary>
    protected virtual bool KeepsTrailingSpaces => false;

    /// <summary>The styled runs to lay out; plain text is one run.</summary>
    protected virtual List<RichTextRun> ParseText(string text) => [new RichTextRun(text)];

    protected List<TextLine> EnsureLayout()
    {
        if (_lines != null)
            return _lines;
        bool wrap = _wordWrap && _autoSize != AutoSizeType.Both;
        var runs = ParseText(_text);
        var lines = TextLayout.Layout(runs, _format, Width, wrap, Width, Height, KeepsTrailingSpaces);
        if (_autoSize != AutoSizeType.None)
        {
            float w = _autoSize == AutoSizeType.Both ? MathF.Ceiling(TextLayout.MeasureWidth(lines)) : Width;
            float h = MathF.Ceiling(TextLayout.MeasureHeight(lines, _format));
            if (w != Width || h != Height)
            {
                _applyingSize = true;
                SetSize(w, h);
                _applyingSize = false;
                lines = TextLayout.Layout(runs, _format, w, wrap, w, h, KeepsTrailingSpaces);
            }
        }
        _lines = lines;
        return lines;
    }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        var matrix = LocalMatrix * parentMatrix;
        if (matrix.GetDeterminant() < 0)
            matrix = Matrix3x2.CreateScale(-1, 1, new Vector2(Width / 2, 0)) * matrix;
        TextDrawing.AddLines(list, EnsureLayout(), matrix, parentAlpha * Alpha);
    }
}
