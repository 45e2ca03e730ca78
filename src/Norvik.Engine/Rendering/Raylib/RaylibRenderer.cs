using System.Numerics;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// Draws into a raylib window. Creating it opens the window, which needs a display: check
/// <see cref="DisplayProbe"/> first (without one raylib ends the process). Main thread only.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    private readonly List<Action<Image>> _captures = new();
    private readonly List<GpuTexture> _uploaded = new();
    private bool _disposed;

    public RaylibRenderer(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        RaylibLog.EnsureApplied();
        if (options.Resizable)
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetTargetFPS(0); // the engine's frame pacer waits between frames
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public bool HasFocus => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeginFrame(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(background));
    }

    public void DrawQuad(Texture2D? texture, in Quad quad)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : GpuFor(texture).Handle.Id;
        var tint = ToRaylib(quad.Tint);
        if (quad.Depth is { } depth)
        {
            Enter(DrawState.WorldQuads);
            var (width, height) = TargetSize();
            _worldQuads.Add(id, quad, depth, tint, width, height);
            return;
        }
        Enter(DrawState.Flat);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(quad.TopLeft, quad.UvTopLeft.X, quad.UvTopLeft.Y);
        Vertex(quad.BottomLeft, quad.UvTopLeft.X, quad.UvBottomRight.Y);
        Vertex(quad.BottomRight, quad.UvBottomRight.X, quad.UvBottomRight.Y);
        Vertex(quad.TopRight, quad.UvBottomRight.X, quad.UvTopLeft.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void EndFrame()
    {
        Enter(DrawState.Flat);
        if (_captures.Count > 0)
            Capture();
        Raylib.EndDrawing();
    }

    public void CaptureNextFrame(Action<Image> captured) => _captures.Add(captured);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var gpu in _uploaded.ToArray())
            gpu.Dispose();
        DisposeWorld();
        Raylib.CloseWindow();
    }

    internal void Forget(GpuTexture gpu) => _uploaded.Remove(gpu);

    /// <summary>
    /// The texture's GPU copy: uploaded on first use, again after its pixels changed. Pixels of the same
    /// size are written into the same GPU texture (a glyph cache page that gained glyphs); a new size needs
    /// a new texture, and the quads batched so far are drawn first, while the old one still exists.
    /// </summary>
    private GpuTexture GpuFor(Texture2D texture)
    {
        if (texture.RendererData is GpuTexture { Handle.Id: not 0 } current)
        {
            if (current.Version == texture.Version)
                return current;
            if (current.Handle.Width == texture.Width && current.Handle.Height == texture.Height)
            {
                current.Refresh(texture);
                return current;
            }
            Rlgl.DrawRenderBatchActive();
        }
        texture.RendererData?.Dispose();
        var gpu = GpuTexture.Upload(this, texture);
        texture.RendererData = gpu;
        _uploaded.Add(gpu);
        return gpu;
    }

    private void Capture()
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var image = ImageCodec.Take(Raylib.LoadImageFromScreen());
            foreach (var captured in _captures)
                captured(image);
        }
        finally
        {
            _captures.Clear();
        }
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        // The texture coordinate must be set first, since Vertex2f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
