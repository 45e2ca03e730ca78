using System.Numerics;

namespace Norvik.Engine;

/// <summary>Where a text's reference point lies on it.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One line of text at its transform; <see cref="FontSize"/> is the line height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    internal override void Draw(in DrawContext context, int slot)
    {
        if (Text.Length == 0)
            return;
        var world = Transform.Position;
        float size = FontSize * context.PixelsPerUnitAt(world) * Transform.LossyScale.Y;
        if (size < 1)
            return;
        var renderer = context.Renderer;
        var position = context.Project(world);
        var extent = renderer.MeasureText(Text, size);
        int column = (int)Anchor % 3, row = (int)Anchor / 3;
        var origin = new Vector2(extent.X * column / 2f, extent.Y * row / 2f);
        renderer.DrawText(Text, new Vector2(position.X, position.Y), origin, size, -Transform.EulerAngles.Z, Color);
    }
}
