/*
 * Builds the framebuffer behind a render texture, reads its pixels back and releases it. Create
 * allocates the framebuffer, attaches colour and optional depth, and hands out a target only if
 * the result is complete. Read converts the colour texture to 8-bit RGBA, so half and float
 * targets lose precision there. Dispose clears the shared handle, after which its zero id marks
 * the target as released.
 */
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// The GPU side of a render texture: a framebuffer with a colour texture of the asked format and,
/// when asked, a depth buffer (rlgl's, of 24 bits), or a 24-bit depth buffer with 8 stencil bits.
/// </summary>
internal sealed unsafe class GpuTarget : IReadableTarget
{
    private RenderTexture2D _handle;

    private GpuTarget(RenderTexture2D handle) => _handle = handle;

    public RenderTexture2D Handle => _handle;

    public uint TextureId => _handle.Texture.Id;

    public static GpuTarget Create(RenderTexture texture)
    {
        // Formats not listed here, like the default one, get 8-bit RGBA.
        var format = texture.Format switch
        {
            RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
            RenderTextureFormat.R8 => PixelFormat.UncompressedGrayscale,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
            throw new InvalidOperationException($"Render texture '{texture.Name}': the GPU gave no framebuffer");
        Rlgl.EnableFramebuffer(fbo);
        // The null data reserves storage without filling it, so the pixels are undefined until
        // something is drawn or cleared.
        var colour = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1),
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = format,
        };
        Rlgl.FramebufferAttach(fbo, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depth = default(Raylib_cs.Texture2D);
        // Stencil takes precedence: when it is asked for, DepthBits is not consulted.
        if (texture.HasStencil)
        {
            depth = new Raylib_cs.Texture2D { Id = GlNative.AttachDepthStencil(texture.Width, texture.Height), Width = texture.Width, Height = texture.Height };
        }
        else if (texture.DepthBits > 0)
        {
            // DepthBits only switches depth on, so 16 and 32 lead to the same call. Passing true
            // requests a renderbuffer, which the attach type below has to match.
            depth = new Raylib_cs.Texture2D { Id = Rlgl.LoadTextureDepth(texture.Width, texture.Height, true), Width = texture.Width, Height = texture.Height };
            Rlgl.FramebufferAttach(fbo, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Wrapped before the completeness result is acted on, so that Dispose can release the
        // framebuffer and colour texture on failure.
        var target = new GpuTarget(new RenderTexture2D { Id = fbo, Texture = colour, Depth = depth });
        if (!complete)
        {
            target.Dispose();
            throw new InvalidOperationException($"Render texture '{texture.Name}' ({texture.Width}x{texture.Height} {texture.Format}) is not a complete framebuffer here");
        }
        Raylib.SetTextureFilter(colour, RaylibRenderer.FilterOf(texture.FilterMode));
        return target;
    }

    /// <summary>The colour texture's pixels (GL keeps rows bottom-up).</summary>
    public Image Read() => ImageCodec.Take(Raylib.LoadImageFromTexture(_handle.Texture), bottomUp: true);

    public void Dispose()
    {
        if (_handle.Id == 0)
            return;
        Raylib.UnloadRenderTexture(_handle);
        // Makes a second Dispose return early instead of unloading ids that GL may have reused.
        _handle = default;
    }
}
