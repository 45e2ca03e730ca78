
namespace Norvik.Engine.UI;

/// <summary>
/// The toolkit's texture: a region of a drawable texture, with the engine object it came from
/// (an atlas page from a bundle, a downloaded picture) so that its release can be reported back.
/// </summary>
public sealed class NTexture
{
    public NTexture(IDrawTexture texture, object? nativeTexture = null)
        : this(texture, new RectangleF(0, 0, texture.Width, texture.Height), nativeTexture) { }

    public NTexture(IDrawTexture texture, RectangleF region, object? nativeTexture = null)
    {
        Texture = texture;
        Region = region;
        NativeTexture = nativeTexture ?? texture;
    }

    /// <summary>A texture over the same pixels covering a sub-rectangle (in pixels of the root texture).</summary>
    public NTexture(NTexture root, RectangleF region)
        : this(root.Texture, new RectangleF(root.Region.X + region.X, root.Region.Y + region.Y, region.Width, region.Height), root.NativeTexture)
    {
        RootTexture = root;
    }

    public IDrawTexture Texture { get; }
    public RectangleF Region { get; }

    /// <summary>What the texture was made from (handed back to destroy callbacks).</summary>
    public object NativeTexture { get; }

    /// <summary>The whole texture a region was cut from; null for a root texture.</summary>
    public NTexture? RootTexture { get; }

    public float Width => Region.Width;
    public float Height => Region.Height;
    public bool IsUnloaded { get; private set; }

    /// <summary>Called once when the texture is unloaded.</summary>
    public Action<NTexture>? OnRelease { get; set; }

    /// <summary>
    /// The region in texture coordinates. A sprite cut from an atlas page is inset by half a texel, so that
    /// filtering never reaches into its neighbours or the page's empty padding.
    /// </summary>
    public RectangleF UV
    {
        get
        {
            float inset = RootTexture != null ? 0.5f : 0;
            return new RectangleF((Region.X + inset) / Texture.Width, (Region.Y + inset) / Texture.Height,
                (Region.Width - 2 * inset) / Texture.Width, (Region.Height - 2 * inset) / Texture.Height);
        }
    }

    /// <summary>Unloads the texture; the release callback runs once.</summary>
    public void Unload()
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        OnRelease?.Invoke(this);
    }

    public void Dispose() => Unload();

    /// <summary>Wraps what a resource loader returned: a drawable texture, PNG/JPG bytes, or an engine texture known to an adapter.</summary>
    public static NTexture? From(object? source) => source switch
    {
        null => null,
        NTexture t => t,
        IDrawTexture d => new NTexture(d),
        _ => TextureAdapters.ToDrawTexture(source) is { } draw ? new NTexture(draw, source) : null,
    };
}
