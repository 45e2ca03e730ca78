/*
 * Converts between PNG bytes and plain RGBA arrays through raylib's native image functions. Decode
 * and Encode each copy their result into a managed array before freeing the native memory, so
 * callers have nothing to release.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvik.Pack;

/// <summary>RGBA pixels of an image, row by row from the top.</summary>
public sealed record Pixels(int Width, int Height, byte[] Rgba);

/// <summary>PNG decoding and encoding through raylib's image functions (CPU only, no window).</summary>
public static unsafe class PngCodec
{
    static PngCodec() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    public static Pixels Decode(byte[] png, string source)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            throw new PackException(source, "not a readable PNG image");
        try
        {
            // The conversion can replace the pixel buffer, so image.Data is read only afterwards;
            // every source format ends up as four bytes per pixel, 24 bytes for a 3 by 2 image.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            return new Pixels(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static byte[] Encode(Pixels pixels)
    {
        // Pinned because raylib reads through a raw pointer, and the garbage collector must not
        // move the array meanwhile. The image borrows this memory, so it is not unloaded.
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            // A zero-terminated C string for the native call.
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
