namespace Norvik.Engine.Assets;

/// <summary>PNG to pixels and back through raylib's image functions: CPU only, no window needed.</summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image of a PNG file; <see cref="FormatException"/> when the bytes are not a readable PNG.</summary>
    public static Image Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
            throw new FormatException("not a PNG image");
        return ImageCodec.Decode(png) ?? throw new FormatException("not a readable PNG image");
    }

    /// <summary>The PNG file of an image (<see cref="ImageCodec.EncodePng"/>).</summary>
    public static byte[] Encode(Image source) => ImageCodec.EncodePng(source);
}
