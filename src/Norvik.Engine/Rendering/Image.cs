/*
 * Keeps a picture as one byte array, with its size checked against the array's length on
 * construction; reads and writes go through Offset, which turns a coordinate into a byte index.
 */
namespace Norvik.Engine;

/// <summary>Pixels in memory: RGBA, 8 bits per channel, rows top to bottom.</summary>
public sealed class Image
{
    public Image(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        // A passed array is kept, not copied, so the image and the caller share it. Without one,
        // the pixels start as zero bytes.
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {Pixels.Length}.", nameof(pixels));
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Offset(x, y);
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, color);
    }

    private int Offset(int x, int y)
    {
        // Cast to uint, a negative coordinate becomes a huge number, so one comparison per axis
        // rejects both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        // At width 10, (3, 2) gives (2 * 10 + 3) * 4 = 92, the index of the red byte.
        return (y * Width + x) * 4;
    }
}
