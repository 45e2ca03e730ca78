using Raylib_cs;

namespace Norvik.Engine.Assets;

/// <summary>PNG to pixels and back through raylib's image functions: CPU only, no window needed.</summary>
public static unsafe class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static PngCodec() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>The image of a PNG file; <see cref="FormatException"/> when the bytes are not a readable PNG.</summary>
    public static Image Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
            throw new FormatException("not a PNG image");
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new FormatException("not a readable PNG image");
        return ImageCodec.Take(image);
    }

    public static byte[] Encode(Image source)
    {
        fixed (byte* data = source.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* png = Raylib.ExportImageToMemory(image, type, &size);
            if (png == null)
                throw new InvalidOperationException("PNG encoding failed");
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }
}
