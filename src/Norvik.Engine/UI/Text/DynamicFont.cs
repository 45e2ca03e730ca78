/*
 * Turns font file bytes into glyphs that can be drawn from one atlas texture. The constructor
 * reads which characters the font covers, Prepare collects the wanted ones and sets a dirty flag,
 * and GetGlyph rebuilds the atlas when that flag is set before it looks up and scales a glyph. A
 * rebuild rasterises the whole wanted set again and packs it afresh, so glyphs can move. A
 * GlyphQuad taken before a rebuild therefore holds outdated UVs, and callers should prepare all
 * characters first and fetch quads afterwards.
 */
using System.Numerics;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Norvik.Engine.UI;

/// <summary>
/// A TrueType font rasterised on demand: characters are added to a glyph atlas the first time a text
/// asks for them. Collections (.ttc) are cut down to their first font, which the rasteriser can read.
/// </summary>
public sealed class DynamicFont : BaseFont
{
    /// <summary>Glyphs are rasterised once at this size and scaled when drawn.</summary>
    public const int BaseSize = 40;
    /// <summary>
    /// Empty pixels kept between glyphs and at the page edges, so that scaled sampling at a glyph's
    /// border does not pick up its neighbour.
    /// </summary>
    private const int AtlasPadding = 2;
    private const int AtlasWidth = 1024;

    private readonly byte[] _data;
    private readonly HashSet<int> _coverage;
    /// <summary>
    /// Grows for the life of the font, since each rebuild starts from the full set. It is sorted,
    /// so adding a lower code point shifts the glyphs packed after it.
    /// </summary>
    private readonly SortedSet<int> _wanted = [];
    /// <summary>
    /// Rects are in atlas pixels and the metrics are at BaseSize; GetGlyph converts both.
    /// </summary>
    private readonly Dictionary<int, (RectangleF Rect, float OffsetX, float OffsetY, float Advance)> _glyphs = [];
    private readonly PixelTexture _atlas = new(1, 1, new byte[4]);
    /// <summary>
    /// Set when _wanted has gained a character that the atlas does not hold yet.
    /// </summary>
    private bool _dirty;

    public DynamicFont(string name, byte[] data) : base(name)
    {
        _data = TrueTypeFile.ExtractFont(data);
        _coverage = TrueTypeFile.ReadCoverage(_data);
    }

    public static DynamicFont FromFile(string name, string path) => new(name, File.ReadAllBytes(path));

    public int CoverageCount => _coverage.Count;

    public override bool HasGlyph(int codepoint) => _coverage.Contains(codepoint);

    public override void Prepare(IEnumerable<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            // Uncovered characters are dropped here, and Add returns false for known ones, so
            // repeated calls with the same text cause no rebuild.
            if (_coverage.Contains(c) && _wanted.Add(c))
                _dirty = true;
        }
    }

    public override GlyphQuad? GetGlyph(int codepoint, float size)
    {
        if (!_coverage.Contains(codepoint))
            return null;
        // Covers callers that skipped Prepare. It costs a full rebuild for each new character,
        // which is why preparing in bulk is cheaper.
        if (!_wanted.Contains(codepoint))
            Prepare([codepoint]);
        if (_dirty)
            Rebuild();
        // A covered character can still be missing here when the rasteriser returned nothing for
        // it.
        if (!_glyphs.TryGetValue(codepoint, out var g))
            return null;
        // At size 20 the scale is 0.5, so an advance of 18 becomes 9. The UVs are fractions of the
        // atlas and need no scaling.
        float scale = size / BaseSize;
        var uv = new RectangleF(g.Rect.X / _atlas.Width, g.Rect.Y / _atlas.Height, g.Rect.Width / _atlas.Width, g.Rect.Height / _atlas.Height);
        return new GlyphQuad(_atlas, uv, g.OffsetX * scale, g.OffsetY * scale, g.Rect.Width * scale, g.Rect.Height * scale, g.Advance * scale);
    }

    private unsafe void Rebuild()
    {
        // Cleared before the work, so a failed load is not repeated on each GetGlyph; the next new
        // character triggers another try.
        _dirty = false;
        var codepoints = _wanted.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return;
        try
        {
            var placed = PackShelves(glyphs, codepoints.Length, out int width, out int height);
            var pixels = new byte[width * height * 4];
            for (int i = 0; i < codepoints.Length; i++)
            {
                var info = glyphs[i];
                var (x, y) = placed[i];
                CopyGlyph(info.Image, pixels, width, x, y);
                // A glyph that reports no advance moves the pen by its image width instead, so
                // that the next character does not land on top of it.
                float advance = info.AdvanceX != 0 ? info.AdvanceX : info.Image.Width;
                _glyphs[info.Value] = (new RectangleF(x, y, info.Image.Width, info.Image.Height), info.OffsetX, info.OffsetY, advance);
            }
            _atlas.Replace(width, height, pixels);
        }
        finally
        {
            // The glyph array is native memory, so it has to be released even when packing or the
            // upload throws.
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Places glyphs left to right in rows of a fixed-width page; the height grows to a power of two.</summary>
    private static unsafe (int X, int Y)[] PackShelves(GlyphInfo* glyphs, int count, out int width, out int height)
    {
        width = AtlasWidth;
        var placed = new (int X, int Y)[count];
        int x = AtlasPadding, y = AtlasPadding, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            // With x at 1000, a glyph 23 wide needs 1000 + 23 + 2 = 1025 pixels, more than 1024,
            // and starts a new row below the tallest glyph of this one.
            if (x + image.Width + AtlasPadding > width)
            {
                x = AtlasPadding;
                y += rowHeight + AtlasPadding;
                rowHeight = 0;
            }
            placed[i] = (x, y);
            x += image.Width + AtlasPadding;
            rowHeight = Math.Max(rowHeight, image.Height);
        }
        // One row of glyphs 30 high needs 2 + 30 + 2 = 34 pixels, which rounds up to 64.
        height = (int)BitOperations.RoundUpToPowerOf2((uint)(y + rowHeight + AtlasPadding));
        return placed;
    }

    /// <summary>Copies a grayscale glyph image as white with the glyph's coverage in alpha.</summary>
    private static unsafe void CopyGlyph(RImage image, byte[] pixels, int pageWidth, int x, int y)
    {
        // A glyph without a grayscale image stays transparent in the atlas, while Rebuild still
        // records its metrics.
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)
            return;
        var source = (byte*)image.Data;
        for (int row = 0; row < image.Height; row++)
        {
            for (int col = 0; col < image.Width; col++)
            {
                // Four bytes per pixel: on a page 1024 wide, the first pixel of a glyph at (2, 2)
                // is at (2 * 1024 + 2) * 4 = 8200.
                int at = ((y + row) * pageWidth + x + col) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = source[row * image.Width + col];
            }
        }
    }
}
