/*
 * Draws a rectangle, its border and free lines, all as filled rectangles added to the draw list.
 * DrawRect and AddLine only record what to draw; Draw emits the fill first, then the border, then
 * the lines, so later parts cover earlier ones. Without a fill the graph takes no touches, even if
 * it has a border or lines.
 */
using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>Plain shapes: a filled rectangle with an optional border, and lines in local coordinates.</summary>
public class GGraph : GObject
{

    public UIColor? FillColor { get; private set; }
    public UIColor LineColor { get; private set; }
    public float LineSize { get; private set; }

    /// <summary>The lines drawn over the shape.</summary>
    public LineMesh LineMesh { get; } = new();

    /// <summary>A rectangle over the whole object.</summary>
    public void DrawRect(float width, float height, float lineSize, UIColor lineColor, UIColor? fillColor)
    {
        SetSize(width, height);
        LineSize = lineSize;
        LineColor = lineColor;
        FillColor = fillColor;
    }

    public void AddLine(Vector2 from, Vector2 to, float width, UIColor color) => LineMesh.AddLine(from, to, width, color);

    public void Clear()
    {
        FillColor = null;
        LineSize = 0;
        LineMesh.Clear();
    }

    /// <summary>Graphs catch touches only when they draw something.</summary>
    protected override bool HitSelf(Vector2 local) => FillColor != null && base.HitSelf(local);

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        var matrix = LocalMatrix * parentMatrix;
        float alpha = parentAlpha * Alpha;
        if (FillColor is { } fill)
            list.AddRect(new RectangleF(0, 0, Width, Height), matrix, fill.WithAlpha(alpha));
        if (LineSize > 0)
        {
            var c = LineColor.WithAlpha(alpha);
            list.AddRect(new RectangleF(0, 0, Width, LineSize), matrix, c);
            list.AddRect(new RectangleF(0, Height - LineSize, Width, LineSize), matrix, c);
            // The side strips start below the top strip and stop above the bottom one, so a
            // translucent border does not blend twice at the corners. With height 50 and line size
            // 2 they are 46 high.
            list.AddRect(new RectangleF(0, LineSize, LineSize, Height - 2 * LineSize), matrix, c);
            list.AddRect(new RectangleF(Width - LineSize, LineSize, LineSize, Height - 2 * LineSize), matrix, c);
        }
        foreach (var (from, to, width, color) in LineMesh.Lines)
        {
            var delta = to - from;
            float length = delta.Length();
            if (length == 0)
                continue;
            // The line is a rectangle along the x axis, centred on it, then turned and moved to
            // its start. From (10,10) to (10,30) with width 4, it covers x 8 to 12 and y 10 to 30.
            var lineMatrix = Matrix3x2.CreateRotation(MathF.Atan2(delta.Y, delta.X)) * Matrix3x2.CreateTranslation(from) * matrix;
            list.AddRect(new RectangleF(0, -width / 2, length, width), lineMatrix, color.WithAlpha(alpha));
        }
    }
}
