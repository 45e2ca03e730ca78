using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Norvik.Engine.UI;

/// <summary>
/// An OpenType font that shapes text with HarfBuzz and rasterises glyphs by glyph index, on demand, into
/// a glyph cache that grows as texts need more glyphs or sizes. Collections (.ttc) are read through the
/// face at the given index.
/// </summary>
public sealed unsafe class DynamicFont : BaseFont, IDisposable
{
    /// <summary>Glyphs are rasterised at whole pixel sizes in this range; other sizes scale the nearest one.</summary>
    public const int MinRasterSize = 6, MaxRasterSize = 128;

    private readonly HashSet<int> _coverage;
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private readonly int _unitsPerEm;
    private readonly GlyphAtlas _atlas = new();
    private readonly Dictionary<(uint Glyph, int Size), CachedGlyph> _glyphs = [];

    /// <summary>A glyph at one raster size: its bitmap (none for a glyph that draws nothing) and its advance in font units.</summary>
    private readonly record struct CachedGlyph(AtlasSlot? Slot, int Left, int Top, int UnitAdvance);

    public DynamicFont(string name, byte[] data, int faceIndex = 0) : base(name)
    {
        var face = TrueTypeFile.ExtractFont(data, faceIndex);
        _coverage = TrueTypeFile.ReadCoverage(face);
        _blob = NativeBlob(face);
        _face = new Face(_blob, 0);
        _font = new HbFont(_face);
        _unitsPerEm = Math.Max(1, _face.UnitsPerEm);
        _font.SetScale(_unitsPerEm, _unitsPerEm);
    }

    /// <summary>
    /// HarfBuzz reads the font from this memory for as long as the font lives, so it is a native copy that
    /// the garbage collector cannot move; HarfBuzz frees it with the blob.
    /// </summary>
    private static unsafe Blob NativeBlob(byte[] data)
    {
        var memory = NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(memory, data.Length));
        return new Blob((IntPtr)memory, data.Length, MemoryMode.ReadOnly, () => NativeMemory.Free(memory));
    }

    public static DynamicFont FromFile(string name, string path, int faceIndex = 0) => new(name, File.ReadAllBytes(path), faceIndex);

    public int CoverageCount => _coverage.Count;

    /// <summary>The pages of the glyph cache (white pixels, coverage in alpha).</summary>
    public IReadOnlyList<PixelTexture> CachePages => _atlas.Pages;

    public override bool HasGlyph(int codepoint) => _coverage.Contains(codepoint);

    public override uint? GlyphFor(int codepoint) => _font.TryGetGlyph((uint)codepoint, out uint glyph) && glyph != 0 ? glyph : null;

    public override ShapedGlyph[] Shape(string text, int start, int length, bool rightToLeft, float size)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text.AsSpan(), start, length);
        buffer.GuessSegmentProperties();
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        float scale = UnitScale(size);
        var glyphs = new ShapedGlyph[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            // HarfBuzz hands right-to-left glyphs over in visual order; keep them in logical order.
            int at = rightToLeft ? infos.Length - 1 - i : i;
            glyphs[at] = new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster,
                positions[i].XAdvance * scale, positions[i].XOffset * scale, -positions[i].YOffset * scale);
        }
        return glyphs;
    }

    public override GlyphQuad? GetGlyph(uint glyph, float size)
    {
        int rasterSize = Math.Clamp((int)MathF.Round(size), MinRasterSize, MaxRasterSize);
        if (!_glyphs.TryGetValue((glyph, rasterSize), out var cached))
            _glyphs[(glyph, rasterSize)] = cached = Rasterise(glyph, rasterSize);
        float advance = cached.UnitAdvance * UnitScale(size);
        float baseline = size * BaselineRatio;
        if (cached.Slot is not { } slot)
            return new GlyphQuad(EmptyPage, default, 0, 0, 0, 0, advance);
        float scale = size / rasterSize;
        return new GlyphQuad(slot.Page, slot.UV, cached.Left * scale, baseline + cached.Top * scale, slot.Width * scale, slot.Height * scale, advance);
    }

    /// <summary>Pixels per font unit at a size.</summary>
    private float UnitScale(float size) => size * EmPerSize / _unitsPerEm;

    private static readonly PixelTexture EmptyPage = new(1, 1, new byte[4]);

    /// <summary>The glyph's coverage at a pixel size, without a bitmap for a glyph that draws nothing (a space).</summary>
    private CachedGlyph Rasterise(uint glyph, int size)
    {
        var empty = new CachedGlyph(null, 0, 0, _font.GetHorizontalGlyphAdvance(glyph));
        if (!_font.TryGetGlyphExtents(glyph, out var extents) || extents.Width == 0 || extents.Height == 0)
            return empty;
        float scale = UnitScale(size);
        // Extents are in font units, y up: the bearing is the top-left corner and the height is negative.
        int left = (int)MathF.Floor(extents.XBearing * scale) - 1;
        int top = (int)MathF.Floor(-extents.YBearing * scale) - 1;
        int right = (int)MathF.Ceiling((extents.XBearing + extents.Width) * scale) + 1;
        int bottom = (int)MathF.Ceiling(-(extents.YBearing + extents.Height) * scale) + 1;
        int width = right - left, height = bottom - top;
        if (width <= 0 || height <= 0 || width > _atlas.PageSize - 2 || height > _atlas.PageSize - 2)
            return empty;
        var rasterizer = new GlyphRasterizer(width, height);
        GlyphOutlines.Draw(_font, glyph, rasterizer, scale, -left, -top);
        return empty with { Slot = _atlas.Add(width, height, rasterizer.Finish()), Left = left, Top = top };
    }

    public void Dispose()
    {
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
