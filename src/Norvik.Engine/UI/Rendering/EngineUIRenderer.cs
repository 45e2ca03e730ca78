using System.Numerics;
using System.Runtime.CompilerServices;

namespace Norvik.Engine.UI;

/// <summary>
/// Draws the UI through the engine's renderer: each toolkit texture becomes an engine texture (uploaded by
/// the renderer when it changes), and the quads go out batch by batch, so one texture serves a whole batch.
/// </summary>
public sealed class EngineUIRenderer : IUIRenderer
{
    private readonly ConditionalWeakTable<IDrawTexture, Uploaded> _textures = new();

    /// <summary>The one the UI stage and world texts draw with, so each glyph cache page is uploaded once.</summary>
    internal static EngineUIRenderer Shared { get; } = new();

    private sealed class Uploaded(Texture2D texture, int version)
    {
        public Texture2D Texture { get; set; } = texture;
        public int Version { get; set; } = version;
    }

    /// <summary>The renderer of the frame being drawn.</summary>
    public IRenderer? Target { get; set; }

    public void Render(UIDrawList list)
    {
        var target = Target ?? throw new InvalidOperationException("no renderer to draw the UI with");
        foreach (var batch in list.Batches)
        {
            var texture = batch.Texture == null ? null : TextureFor(batch.Texture);
            foreach (var q in batch.Quads)
                target.DrawQuad(texture, ToQuad(q));
        }
    }

    private Texture2D TextureFor(IDrawTexture source)
    {
        if (source is EngineTextureSource engine)
            return engine.Texture;
        if (_textures.TryGetValue(source, out var uploaded))
        {
            if (uploaded.Version == source.Version)
                return uploaded.Texture;
            uploaded.Version = source.Version;
            if (uploaded.Texture.Width == source.Width && uploaded.Texture.Height == source.Height)
            {
                source.GetPixels().CopyTo(uploaded.Texture.Image.Pixels, 0);
                uploaded.Texture.Apply();
            }
            else
            {
                uploaded.Texture.Dispose();
                uploaded.Texture = NewTexture(source);
            }
            return uploaded.Texture;
        }
        var texture = NewTexture(source);
        _textures.AddOrUpdate(source, new Uploaded(texture, source.Version));
        return texture;
    }

    private static Texture2D NewTexture(IDrawTexture source)
        => new(new Image(source.Width, source.Height, (byte[])source.GetPixels().Clone()), "ui");

    /// <summary>
    /// The engine's quad is wound one way; a mirrored quad is sent with its left and right corners (and
    /// texture coordinates) swapped, which draws the same picture in the expected winding.
    /// </summary>
    private static Quad ToQuad(in UIQuad q)
    {
        var tint = Color.FromBytes(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        var a = q.TopRight - q.TopLeft;
        var b = q.BottomLeft - q.TopLeft;
        if (a.X * b.Y - a.Y * b.X >= 0)
            return new Quad(q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft, new Vector2(q.UV.X, q.UV.Y), new Vector2(q.UV.Right, q.UV.Bottom), tint);
        return new Quad(q.TopRight, q.TopLeft, q.BottomLeft, q.BottomRight, new Vector2(q.UV.Right, q.UV.Y), new Vector2(q.UV.X, q.UV.Bottom), tint);
    }
}
