/*
 * Lays decoded sprites out on one RGBA texture and records where each went. Build sorts the
 * sprites, fixes the width from their total area, assigns positions in one pass, derives the
 * height from the last shelf, and then copies the pixels with Blit. Positions and sprites share
 * one index order until the copying is done; the layout is sorted by name afterwards.
 */
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// Packs the PNG sprites of an atlas folder into one texture: shelves of sprites sorted by height then
/// name, 2 pixels apart, in a power-of-two texture. The same sprites always give the same bytes.
/// </summary>
public static class AtlasBuilder
{
    private const int Padding = 2;
    private const int MaxSize = 4096;

    public static (byte[] Png, SpriteAtlasLayout Layout) Build(string atlasName, IReadOnlyList<(string Name, byte[] Png, string Source)> sprites)
    {
        // Tallest first keeps the sprites of a shelf close in height; the ordinal name settles
        // ties.
        var decoded = sprites.Select(s => (s.Name, s.Source, Pixels: PngCodec.Decode(s.Png, s.Source)))
            .OrderByDescending(s => s.Pixels.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToArray();
        int widest = decoded.Length == 0 ? 1 : decoded.Max(s => s.Pixels.Width) + Padding;
        long area = decoded.Sum(s => (long)(s.Pixels.Width + Padding) * (s.Pixels.Height + Padding));
        // Two 30x30 sprites count as 32x32 each: area 2048, root rounded up to 46, width 64.
        int width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        if (width > MaxSize)
            throw new PackException(atlasName, $"the sprites do not fit in a {MaxSize}x{MaxSize} atlas");

        var placed = new List<AtlasSprite>();
        int x = 0, y = 0, shelf = 0;
        foreach (var s in decoded)
        {
            // The right edge needs no padding, so a sprite may end exactly at the width.
            if (x + s.Pixels.Width > width)
            {
                x = 0;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add(new AtlasSprite(s.Name, x, y, s.Pixels.Width, s.Pixels.Height));
            x += s.Pixels.Width + Padding;
            shelf = Math.Max(shelf, s.Pixels.Height);
        }
        int height = PowerOfTwo(Math.Max(1, y + shelf));
        if (height > MaxSize)
            throw new PackException(atlasName, $"the sprites do not fit in a {MaxSize}x{MaxSize} atlas");

        var target = new Pixels(width, height, new byte[width * height * 4]);
        for (int i = 0; i < decoded.Length; i++)
            Blit(decoded[i].Pixels, target, placed[i].X, placed[i].Y);
        var ordered = placed.OrderBy(p => p.Name, StringComparer.Ordinal).ToArray();
        return (PngCodec.Encode(target), new SpriteAtlasLayout(atlasName, ordered));
    }

    private static void Blit(Pixels source, Pixels target, int left, int top)
    {
        int row = source.Width * 4;
        for (int y = 0; y < source.Height; y++)
            Array.Copy(source.Rgba, y * row, target.Rgba, ((top + y) * target.Width + left) * 4, row);
    }

    /// <summary>
    /// Smallest power of two not below n: 46 gives 64, 64 stays 64, and 1 or less gives 1.
    /// </summary>
    private static int PowerOfTwo(int n)
    {
        int p = 1;
        while (p < n)
            p <<= 1;
        return p;
    }
}
