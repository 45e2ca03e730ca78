using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Draws a sprite at its transform, tinted with <see cref="Color"/>. In the 3D world the sprite lies
/// in its transform's x–y plane, or faces the camera when <see cref="Billboard"/> is set (a unit
/// standing on a tilted map); it hides behind meshes in front of it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Turns the sprite to face the camera, keeping the transform's position and scale.</summary>
    public bool Billboard { get; set; }

    internal override void Draw(in DrawContext context, int slot)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.Texture.IsDisposed)
            return;
        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = bottom + size.Y;
        var toWorld = Billboard ? BillboardMatrix(context) : Transform.LocalToWorldMatrix;

        var rect = sprite.Rect;
        float texWidth = sprite.Texture.Width, texHeight = sprite.Texture.Height;
        var uvTopLeft = new Vector2(rect.X / texWidth, rect.Y / texHeight);
        var uvBottomRight = new Vector2(rect.Right / texWidth, rect.Bottom / texHeight);
        if (FlipX)
            (uvTopLeft.X, uvBottomRight.X) = (uvBottomRight.X, uvTopLeft.X);
        if (FlipY)
            (uvTopLeft.Y, uvBottomRight.Y) = (uvBottomRight.Y, uvTopLeft.Y);

        var tl = Corner(left, top, toWorld, context);
        var tr = Corner(right, top, toWorld, context);
        var br = Corner(right, bottom, toWorld, context);
        var bl = Corner(left, bottom, toWorld, context);
        context.Renderer.DrawQuad(sprite.Texture, new Quad(
            new(tl.X, tl.Y), new(tr.X, tr.Y), new(br.X, br.Y), new(bl.X, bl.Y), uvTopLeft, uvBottomRight, Color)
        {
            Depth = new Vector4(tl.Z, tr.Z, br.Z, bl.Z),
        });
    }

    /// <summary>Local to world with the camera's axes in place of the transform's rotation.</summary>
    private Matrix4x4 BillboardMatrix(in DrawContext context)
    {
        var scale = Transform.LossyScale;
        var right = context.CameraRight * scale.X;
        var up = context.CameraUp * scale.Y;
        var position = Transform.Position;
        return new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, 0, 0, 0, 0, position.X, position.Y, position.Z, 1);
    }

    private static Vector3 Corner(float x, float y, in Matrix4x4 toWorld, in DrawContext context) =>
        context.Project(Vector3.Transform(new Vector3(x, y, 0), toWorld));
}
