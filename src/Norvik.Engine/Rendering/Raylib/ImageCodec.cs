using Raylib_cs;

namespace Norvik.Engine;

/// <summary>PNG (and JPG) bytes to pixels and back, in memory. raylib's image code needs no window.</summary>
public static class ImageCodec
{
    /// <summary>The decoded image, or null when the bytes are not an image raylib can read.</summary>
    public static unsafe Image? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8)
            return null;
        RaylibLog.EnsureApplied();
        string kind = bytes[0] == 0x89 && bytes[1] == (byte)'P' ? ".png" : ".jpg";
        var decoded = Raylib.LoadImageFromMemory(kind, bytes.ToArray());
        if (decoded.Data == null || decoded.Width <= 0 || decoded.Height <= 0)
            return null;
        return Take(decoded);
    }

    /// <summary>
    /// The pixels of a raylib image as RGBA8, rows top-down (flipped first when
    /// <paramref name="bottomUp"/>); the raylib image is unloaded either way.
    /// </summary>
    internal static unsafe Image Take(Raylib_cs.Image image, bool bottomUp = false)
    {
        try
        {
            if (bottomUp)
                Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Image(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static unsafe byte[] EncodePng(Image image)
    {
        RaylibLog.EnsureApplied();
        // The file type ends in a zero byte because raylib reads it as a C string.
        fixed (byte* pixels = image.Pixels)
        fixed (byte* fileType = ".png\0"u8)
        {
            var view = AsRaylibImage(image, pixels);
            int size = 0;
            byte* encoded = Raylib.ExportImageToMemory(view, (sbyte*)fileType, &size);
            if (encoded == null)
                throw new InvalidOperationException("The image could not be encoded as PNG.");
            try
            {
                return new ReadOnlySpan<byte>(encoded, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(encoded);
            }
        }
    }

    public static void SavePng(Image image, string path)
    {
        // The full path gives a bare file name a directory too; the result is null for a root
        // path.
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
            Directory.CreateDirectory(directory);
        File.WriteAllBytes(path, EncodePng(image));
    }

    /// <summary>A raylib view of the pixels; valid only while they stay pinned.</summary>
    internal static unsafe Raylib_cs.Image AsRaylibImage(Image image, byte* pixels) => new()
    {
        Data = pixels,
        Width = image.Width,
        Height = image.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
