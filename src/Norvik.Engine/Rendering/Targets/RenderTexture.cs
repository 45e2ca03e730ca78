namespace Norvik.Engine;

/// <summary>Colour formats of render textures.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    ARGB32,
    /// <summary>16-bit float per channel.</summary>
    ARGBHalf,
    /// <summary>32-bit float per channel.</summary>
    ARGBFloat,
    /// <summary>One 8-bit channel.</summary>
    R8,
}

/// <summary>
/// A texture cameras and blits draw into: a colour buffer of <see cref="Format"/> and a depth buffer
/// of <see cref="DepthBits"/> (0 none, 16 or 24 (the window renderer gives 24), or 32 = 24 bits of depth
/// with 8 of stencil). The window
/// renderer makes the GPU side on first use; headless it only records.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1..{MaxSize} pixels a side, not {width}x{height}.");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth is 0, 16, 24 or 32 (24 with stencil) bits.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
    }

    /// <summary>The largest side the renderers here take.</summary>
    public const int MaxSize = 16384;

    public override int Width { get; }

    public override int Height { get; }

    public int DepthBits { get; }

    public bool HasStencil => DepthBits == 32;

    public RenderTextureFormat Format { get; }

    /// <summary>Pixels of the texture's current content (rows from the top), when the renderer can read them back.</summary>
    public Image? ReadPixels() => RendererData is IReadableTarget target ? target.Read() : null;
}

/// <summary>A renderer's GPU side of a render texture that can hand its pixels back.</summary>
public interface IReadableTarget : IDisposable
{
    Image Read();
}
