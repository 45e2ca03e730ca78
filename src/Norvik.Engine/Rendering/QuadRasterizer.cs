using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Draws textured quads into an image on the CPU (nearest texel, alpha blending), so a headless
/// frame can be captured with its sprites. Quads are taken as parallelograms, which is what 2D
/// transforms produce.
/// </summary>
internal static class QuadRasterizer
{
    public static void Draw(Image target, Texture2D? texture, in Quad quad)
    {
        var origin = quad.TopLeft;
        var across = quad.TopRight - quad.TopLeft;
        var down = quad.BottomLeft - quad.TopLeft;
        float determinant = across.X * down.Y - across.Y * down.X;
        if (MathF.Abs(determinant) < 1e-6f)
            return;

        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomLeft, quad.BottomRight));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomLeft, quad.BottomRight));
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(max.X));
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y)), y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(max.Y));

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Pixel centre in the quad's own coordinates: s across, t down, both 0..1 inside.
                var p = new Vector2(x + 0.5f, y + 0.5f) - origin;
                float s = (p.X * down.Y - p.Y * down.X) / determinant;
                float t = (across.X * p.Y - across.Y * p.X) / determinant;
                if (s < 0 || s >= 1 || t < 0 || t >= 1)
                    continue;
                var color = quad.Tint;
                if (texture is not null)
                {
                    float u = quad.UvTopLeft.X + s * (quad.UvBottomRight.X - quad.UvTopLeft.X);
                    float v = quad.UvTopLeft.Y + t * (quad.UvBottomRight.Y - quad.UvTopLeft.Y);
                    int tx = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
                    int ty = Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
                    color = texture.Image.GetPixel(tx, ty) * quad.Tint;
                }
                Blend(target, x, y, color);
            }
        }
    }

    private static void Blend(Image target, int x, int y, Color source)
    {
        if (source.A <= 0)
            return;
        var under = target.GetPixel(x, y);
        float a = source.A;
        target.SetPixel(x, y, new Color(
            source.R * a + under.R * (1 - a),
            source.G * a + under.G * (1 - a),
            source.B * a + under.B * (1 - a),
            a + under.A * (1 - a)));
    }
}
