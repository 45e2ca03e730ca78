namespace Norvik.Engine.UI;

/// <summary>
/// Pixels a renderer can upload: RGBA, 8 bits per channel, rows top-down. A renderer re-uploads when
/// <see cref="Version"/> changes (a font atlas that grew).
/// </summary>
public interface IDrawTexture
{
    int Width { get; }
    int Height { get; }
    int Version { get; }
    byte[] GetPixels();
}

/// <summary>A texture held as a pixel array in memory.</summary>
public sealed class PixelTexture(int width, int height, byte[] pixels) : IDrawTexture
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public int Version { get; private set; }
    public byte[] Pixels { get; private set; } = pixels;

    public byte[] GetPixels() => Pixels;

    public void Replace(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>Marks the pixels as changed in place, so renderers upload them again.</summary>
    public void Touch() => Version++;

    public static PixelTexture Solid(int width, int height, UIColor color)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = color.A;
        }
        return new PixelTexture(width, height, pixels);
    }
}
