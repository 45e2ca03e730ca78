using Raylib_cs;

namespace Norvik.Engine.UI;

/// <summary>Decodes PNG and JPG bytes into pixels. Works without a window.</summary>
public static class ImageDecoder
{
    /// <summary>The decoded texture, or null when the bytes are not an image.</summary>
    public static unsafe PixelTexture? Decode(byte[] bytes)
    {
        if (bytes.Length < 8)
            return null;
        var kind = bytes[0] == 0x89 && bytes[1] == (byte)'P' ? ".png" : ".jpg";
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new PixelTexture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
