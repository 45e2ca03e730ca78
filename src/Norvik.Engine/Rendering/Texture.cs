namespace Norvik.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>What shaders sample: an image texture or a render texture.</summary>
public abstract class Texture : IDisposable
{
    public string Name { get; set; } = "";

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public bool IsDisposed { get; private set; }

    /// <summary>What a renderer keeps for this texture (the GPU copy); released with the texture.</summary>
    public IDisposable? RendererData { get; set; }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        RendererData?.Dispose();
        RendererData = null;
        GC.SuppressFinalize(this);
    }
}
