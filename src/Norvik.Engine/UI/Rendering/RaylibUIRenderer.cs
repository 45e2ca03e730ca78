/*
 * Draws a frame's batches in list order through rlgl, sending four vertices for each quad. Render
 * asks Upload for the GPU texture of a batch, and Upload reuses the cached one while the source's
 * Version stays the same. The cache is keyed weakly by the source object, while a separate list
 * keeps the GPU handles, which Dispose unloads. Dispose must therefore run while the window is
 * still open.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace Norvik.Engine.UI;

/// <summary>
/// Draws the UI into the current raylib frame: one texture bind per batch, quads as raw vertices so that
/// rotation, mirroring and scale come from the quad corners. Needs an open window; textures upload on first
/// use and again when their pixels change.
/// </summary>
public sealed class RaylibUIRenderer : IUIRenderer, IDisposable
{
    private const int QuadsMode = 0x0007; // RL_QUADS
    private readonly ConditionalWeakTable<IDrawTexture, Uploaded> _uploads = new();
    /// <summary>
    /// Holds handles apart from the weak table, whose entries vanish once their source is
    /// collected, so Dispose can still unload those textures.
    /// </summary>
    private readonly List<RTexture> _all = [];

    private sealed class Uploaded
    {
        public RTexture Texture;
        public int Version;
    }

    public void Render(UIDrawList list)
    {
        foreach (var batch in list.Batches)
        {
            uint id = batch.Texture == null ? Rlgl.GetTextureIdDefault() : Upload(batch.Texture);
            // Draws out what is already buffered if this batch's vertices, four per quad, would
            // not fit behind it.
            Rlgl.CheckRenderBatchLimit(batch.Quads.Count * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(QuadsMode);
            foreach (var q in batch.Quads)
            {
                Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                // raylib culls back faces: a mirrored quad is sent in the opposite winding.
                var a = q.TopRight - q.TopLeft;
                var b = q.BottomLeft - q.TopLeft;
                // The cross product's sign tells the winding: edges (10,0) and (0,10) give 100,
                // while mirrored (-10,0) and (0,10) give -100. Zero takes the first branch.
                if (a.X * b.Y - a.Y * b.X >= 0)
                {
                    Vertex(q.UV.X, q.UV.Y, q.TopLeft);
                    Vertex(q.UV.X, q.UV.Bottom, q.BottomLeft);
                    Vertex(q.UV.Right, q.UV.Bottom, q.BottomRight);
                    Vertex(q.UV.Right, q.UV.Y, q.TopRight);
                }
                else
                {
                    Vertex(q.UV.X, q.UV.Y, q.TopLeft);
                    Vertex(q.UV.Right, q.UV.Y, q.TopRight);
                    Vertex(q.UV.Right, q.UV.Bottom, q.BottomRight);
                    Vertex(q.UV.X, q.UV.Bottom, q.BottomLeft);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(float u, float v, System.Numerics.Vector2 at)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private unsafe uint Upload(IDrawTexture texture)
    {
        if (_uploads.TryGetValue(texture, out var uploaded) && uploaded.Version == texture.Version)
            return uploaded.Texture.Id;
        // An entry found here has an outdated version, so its texture is unloaded and leaves the
        // list too; otherwise Dispose would unload it again.
        if (uploaded != null)
        {
            Raylib.UnloadTexture(uploaded.Texture);
            _all.Remove(uploaded.Texture);
        }
        var pixels = texture.GetPixels();
        RTexture gpu;
        // The pixels need pinning only during the call, which copies them to the GPU.
        fixed (byte* data = pixels)
        {
            var image = new RImage { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _all.Add(gpu);
        _uploads.AddOrUpdate(texture, new Uploaded { Texture = gpu, Version = texture.Version });
        return gpu.Id;
    }

    public void Dispose()
    {
        foreach (var texture in _all)
            Raylib.UnloadTexture(texture);
        _all.Clear();
        _uploads.Clear();
    }
}
