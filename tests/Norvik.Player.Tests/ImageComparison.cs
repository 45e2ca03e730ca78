using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>Compares two images pixel by pixel, allowing small differences from the software rasteriser.</summary>
internal static class ImageComparison
{
    /// <summary>A channel may be off by this much before the pixel counts as different.</summary>
    public const int ChannelTolerance = 24;

    /// <summary>Share of pixels that may differ (anti-aliased edges of moving shapes and glyphs).</summary>
    public const double DifferentShareAllowed = 0.002;

    public static double DifferentShare(Image expected, Image actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int different = 0;
        var a = expected.Pixels;
        var b = actual.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                if (Math.Abs(a[i + c] - b[i + c]) > ChannelTolerance)
                {
                    different++;
                    break;
                }
            }
        }
        return different / (double)(expected.Width * expected.Height);
    }

    /// <summary>The rows <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive) of an image.</summary>
    public static Image Rows(Image image, int from, int to)
    {
        int stride = image.Width * 4;
        return new Image(image.Width, to - from, image.Pixels.AsSpan(from * stride, (to - from) * stride).ToArray());
    }
}
