using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Opens no window. It keeps what it is asked to draw, so tests can see what a frame contained; a
/// frame that is captured is painted on the CPU (background and quads, texts' glyphs included; meshes
/// are not rasterised). Render textures and blits are only recorded.
/// </summary>
public sealed partial class HeadlessRenderer(int width = 375, int height = 667) : IRenderer
{
    private readonly List<Action<Image>> _captures = new();
    private Color _background;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    public bool CloseRequested { get; set; }

    public int FramesDrawn { get; private set; }

    public List<(Texture2D? Texture, Quad Quad)> Quads { get; } = new();

    public void BeginFrame(Color background)
    {
        _background = background;
        Quads.Clear();
        ClearWorld();
    }

    public void DrawQuad(Texture2D? texture, in Quad quad) => Quads.Add((texture, quad));

    public void EndFrame()
    {
        FramesDrawn++;
        if (_captures.Count == 0)
            return;
        var image = new Image(Width, Height);
        image.Fill(_background);
        foreach (var (texture, quad) in Quads)
            QuadRasterizer.Draw(image, texture, quad);
        foreach (var captured in _captures)
            captured(image);
        _captures.Clear();
    }

    public void CaptureNextFrame(Action<Image> captured) => _captures.Add(captured);

    public void Dispose() { }
}
