using Raylib_cs;

namespace Norvik.Engine;

/// <summary>The GPU copy of a texture, made by the window renderer the first time it draws the texture.</summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly RaylibRenderer _owner;

    private GpuTexture(RaylibRenderer owner, Raylib_cs.Texture2D handle, int version)
    {
        _owner = owner;
        Handle = handle;
        Version = version;
    }

    public Raylib_cs.Texture2D Handle { get; private set; }

    public int Version { get; private set; }

    public static unsafe GpuTexture Upload(RaylibRenderer owner, Texture2D texture)
    {
        Raylib_cs.Texture2D handle;
        // Pinned because raylib reads the managed array through a raw pointer during the upload.
        fixed (byte* pixels = texture.Image.Pixels)
            handle = Raylib.LoadTextureFromImage(ImageCodec.AsRaylibImage(texture.Image, pixels));
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        return new GpuTexture(owner, handle, texture.Version);
    }

    /// <summary>Writes the texture's current pixels (same size) into this GPU texture.</summary>
    public unsafe void Refresh(Texture2D texture)
    {
        fixed (byte* pixels = texture.Image.Pixels)
            Raylib.UpdateTexture(Handle, pixels);
        Version = texture.Version;
    }

    public void Dispose()
    {
        if (Handle.Id == 0)
            return;
        Raylib.UnloadTexture(Handle);
        // Id 0 marks the copy as released: a second Dispose returns early, and the renderer's
        // lookup uploads again.
        Handle = default;
        _owner.Forget(this);
    }
}
