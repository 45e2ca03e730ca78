using System.Numerics;
using Norvik.Engine.UI;

namespace Norvik.Engine;

/// <summary>Where a text's reference point lies on it.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text at its transform, laid out, shaped and drawn by the same text path as the UI's text (fonts from
/// the font manager's chain); <see cref="FontSize"/> is the size in world units.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly UIDrawList _quads = new();
    private List<TextLine>? _lines;
    private (string Text, float Size, Color Color) _laidOut;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The lines last drawn (in pixels), or null before the first frame.</summary>
    public IReadOnlyList<TextLine>? Lines => _lines;

    internal override void Draw(in DrawContext context, int slot)
    {
        if (Text.Length == 0)
            return;
        var world = Transform.Position;
        float size = FontSize * context.PixelsPerUnitAt(world) * Transform.LossyScale.Y;
        if (size < 1)
            return;
        var lines = LayOut(size);
        // The anchor box is one size high per line: the glyphs' ascender-to-descender band, not the line gaps.
        float width = TextLayout.MeasureWidth(lines), height = size * lines.Count;
        int column = (int)Anchor % 3, row = (int)Anchor / 3;
        var origin = new Vector2(width * column / 2f, height * row / 2f);
        var position = context.Project(world);
        var matrix = Matrix3x2.CreateTranslation(-origin)
            * Matrix3x2.CreateRotation(-Transform.EulerAngles.Z * MathF.PI / 180)
            * Matrix3x2.CreateTranslation(position.X, position.Y);
        _quads.Clear();
        TextDrawing.AddLines(_quads, lines, matrix, 1);
        EngineUIRenderer.Shared.Target = context.Renderer;
        EngineUIRenderer.Shared.Render(_quads);
    }

    private List<TextLine> LayOut(float size)
    {
        if (_lines != null && _laidOut == (Text, size, Color))
            return _lines;
        var format = new TextFormat { Size = size, Color = new UIColor(Color.R8, Color.G8, Color.B8, Color.A8), LineSpacing = 0 };
        _laidOut = (Text, size, Color);
        return _lines = TextLayout.Layout([new RichTextRun(Text)], format, 0, false, 0, 0);
    }
}
