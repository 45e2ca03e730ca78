/*
 * Turns a sprite into one screen quad: the corners are laid out in local units around the pivot,
 * projected to surface pixels, and paired with the texture coordinates of the sprite's region.
 */
using System.Numerics;

namespace Norvik.Engine;

/// <summary>Draws a sprite at its transform, tinted with <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override void Draw(IRenderer renderer, in Matrix4x4 worldToScreen, float pixelsPerUnit)
    {
        var sprite = Sprite;
        // Returning here still counts as drawn for FrameDrawing, which sets WasDrawn after the
        // call.
        if (sprite is null || sprite.Texture.IsDisposed)
            return;
        var size = sprite.Size;
        // A 200x100 region at 100 pixels per unit with pivot (0.5, 0.5) spans -1 to 1 across and
        // -0.5 to 0.5 up.
        float left = -sprite.Pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = bottom + size.Y;
        // Vectors are rows, so the left matrix applies first: local to world, then world to
        // screen.
        var toScreen = Transform.LocalToWorldMatrix * worldToScreen;

        var rect = sprite.Rect;
        float texWidth = sprite.Texture.Width, texHeight = sprite.Texture.Height;
        var uvTopLeft = new Vector2(rect.X / texWidth, rect.Y / texHeight);
        var uvBottomRight = new Vector2(rect.Right / texWidth, rect.Bottom / texHeight);
        // Flipping swaps texture coordinates and leaves the corners alone, so the sprite keeps its
        // place even with an off-centre pivot.
        if (FlipX)
            (uvTopLeft.X, uvBottomRight.X) = (uvBottomRight.X, uvTopLeft.X);
        if (FlipY)
            (uvTopLeft.Y, uvBottomRight.Y) = (uvBottomRight.Y, uvTopLeft.Y);

        renderer.DrawQuad(sprite.Texture, new Quad(
            Project(left, top, toScreen), Project(right, top, toScreen),
            Project(right, bottom, toScreen), Project(left, bottom, toScreen),
            uvTopLeft, uvBottomRight, Color));
    }

    private static Vector2 Project(float x, float y, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
