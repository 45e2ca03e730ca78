namespace Norvik.Engine.UI;

/// <summary>Decodes PNG and JPG bytes into pixels (through the engine's image codec). Works without a window.</summary>
public static class ImageDecoder
{
    /// <summary>The decoded texture, or null when the bytes are not an image.</summary>
    public static PixelTexture? Decode(byte[] bytes) =>
        ImageCodec.Decode(bytes) is { } image ? new PixelTexture(image.Width, image.Height, image.Pixels) : null;
}
