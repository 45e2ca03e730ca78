namespace Norvik.Engine.UI;

/// <summary>Where a glyph bitmap was put: its page and its pixel rectangle there.</summary>
public readonly record struct AtlasSlot(PixelTexture Page, int X, int Y, int Width, int Height)
{
    public RectangleF UV => new((float)X / Page.Width, (float)Y / Page.Height, (float)Width / Page.Width, (float)Height / Page.Height);
}

/// <summary>
/// Glyph bitmaps packed into fixed-size pages in rows ("shelves"). A glyph never moves once placed, so
/// texture coordinates handed out earlier stay right while the cache grows; a full page is followed by a
/// new one. Pixels are white with the glyph's coverage in alpha.
/// </summary>
public sealed class GlyphAtlas(int pageSize = GlyphAtlas.DefaultPageSize)
{
    public const int DefaultPageSize = 1024;
    private const int Padding = 1;

    private readonly List<PixelTexture> _pages = [];
    private int _x, _y, _rowHeight;

    public IReadOnlyList<PixelTexture> Pages => _pages;

    public int PageSize { get; } = pageSize;

    /// <summary>Copies a coverage bitmap into the atlas and says where it went.</summary>
    public AtlasSlot Add(int width, int height, ReadOnlySpan<byte> coverage)
    {
        if (width + 2 * Padding > PageSize || height + 2 * Padding > PageSize)
            throw new ArgumentException($"a {width}x{height} glyph does not fit a {PageSize}-pixel page");
        if (_pages.Count == 0 || _x + width + Padding > PageSize)
        {
            _x = Padding;
            _y += _rowHeight + Padding;
            _rowHeight = 0;
        }
        if (_pages.Count == 0 || _y + height + Padding > PageSize)
        {
            _pages.Add(new PixelTexture(PageSize, PageSize, NewPage(PageSize)));
            _x = _y = Padding;
            _rowHeight = 0;
        }
        var page = _pages[^1];
        var pixels = page.Pixels;
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
                pixels[((_y + row) * PageSize + _x + col) * 4 + 3] = coverage[row * width + col];
        }
        page.Touch();
        var slot = new AtlasSlot(page, _x, _y, width, height);
        _x += width + Padding;
        _rowHeight = Math.Max(_rowHeight, height);
        return slot;
    }

    private static byte[] NewPage(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        return pixels;
    }
}
