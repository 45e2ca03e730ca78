using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>One textured quad: corners in screen pixels (top-left, top-right, bottom-right, bottom-left).</summary>
public readonly record struct UIQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, RectangleF UV, UIColor Color);

/// <summary>Consecutive quads that share a texture; null texture means plain colour.</summary>
public sealed class UIDrawBatch(IDrawTexture? texture)
{
    public IDrawTexture? Texture { get; } = texture;
    public List<UIQuad> Quads { get; } = [];
}

/// <summary>What one frame of the UI draws, in drawing order, merged into batches by texture.</summary>
public sealed class UIDrawList
{
    private static readonly RectangleF WholeTexture = new(0, 0, 1, 1);

    public List<UIDrawBatch> Batches { get; } = [];

    public int QuadCount => Batches.Sum(b => b.Quads.Count);

    public void Clear() => Batches.Clear();

    /// <summary>Adds the local rectangle, transformed by the matrix, drawn with the texture region.</summary>
    public void AddQuad(IDrawTexture? texture, RectangleF local, RectangleF uv, Matrix3x2 matrix, UIColor color)
    {
        if (color.A == 0 || local.Width == 0 || local.Height == 0)
            return;
        var batch = Batches.Count > 0 && ReferenceEquals(Batches[^1].Texture, texture) ? Batches[^1] : null;
        if (batch == null)
            Batches.Add(batch = new UIDrawBatch(texture));
        batch.Quads.Add(new UIQuad(
            Vector2.Transform(new Vector2(local.X, local.Y), matrix),
            Vector2.Transform(new Vector2(local.Right, local.Y), matrix),
            Vector2.Transform(new Vector2(local.Right, local.Bottom), matrix),
            Vector2.Transform(new Vector2(local.X, local.Bottom), matrix),
            uv, color));
    }

    public void AddTexture(NTexture texture, RectangleF local, Matrix3x2 matrix, UIColor color)
        => AddQuad(texture.Texture, local, texture.UV, matrix, color);

    public void AddRect(RectangleF local, Matrix3x2 matrix, UIColor color) => AddQuad(null, local, WholeTexture, matrix, color);
}
