/*
 * Provides the common ground of the UI tests: a font with predictable widths, a base class that
 * clears static state, and a resource loader that works from memory. UITestBase resets before and
 * after each test, and in between installs the Latin font and a 750 by 1334 stage, so text widths
 * and screen positions can be worked out by hand.
 */
using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

/// <summary>A font of fixed-width glyphs for the characters it is given; nothing is rasterised.</summary>
public sealed class FixedFont(string name, float advancePerPixel, IEnumerable<int> coverage) : BaseFont(name)
{
    private static readonly PixelTexture Page = new(1, 1, new byte[4]);
    private readonly HashSet<int> _coverage = [.. coverage];

    /// <summary>
    /// Covers the printable ASCII characters 32..126 and U+25A1, the mark shown for missing
    /// characters. Half the size per glyph means 10 px at size 20.
    /// </summary>
    public static FixedFont Latin(string name = "fixed") => new(name, 0.5f, Enumerable.Range(32, 95).Append(0x25A1));

    public override bool HasGlyph(int codepoint) => _coverage.Contains(codepoint);

    /// <summary>Glyphs are numbered by their characters.</summary>
    public override uint? GlyphFor(int codepoint) => HasGlyph(codepoint) ? (uint)codepoint : null;

    public override GlyphQuad? GetGlyph(uint glyph, float size)
        => HasGlyph((int)glyph) ? new GlyphQuad(Page, new RectangleF(0, 0, 1, 1), 0, 0, size * advancePerPixel, size, size * advancePerPixel) : null;
}

/// <summary>Resets the toolkit's process-wide state around a test.</summary>
public abstract class UITestBase : IDisposable
{
    protected UITestBase()
    {
        // The reset has to come first, because it also clears the fonts and disposes the stage.
        Reset();
        FontManager.AddFallback(FixedFont.Latin());
        Stage.Instantiate(750, 1334);
    }

    public void Dispose()
    {
        Reset();
        GC.SuppressFinalize(this);
    }

    private static void Reset()
    {
        Stage.Instance?.Dispose();
        UIPackage.RemoveAllPackages();
        UIPackage.ReleaseResource = null;
        UIPackage.CustomTextureDestroy = null;
        UIObjectFactory.Clear();
        FontManager.Clear();
        StringTable.SetStringsSource(null);
        TweenManager.Clean();
        Stage.IsRestarting = false;
    }

    /// <summary>
    /// Looked up on every use, so it follows a stage instantiated in mid-test; after the stage is
    /// disposed it yields null despite the "!".
    /// </summary>
    protected static GRoot Root => GRoot.Instance!;
}

/// <summary>A resource loader over in-memory descriptions and atlas pages that records what it handed out.</summary>
public sealed class FakeResources
{
    public Dictionary<string, string> Descriptions { get; } = [];
    public List<string> Requests { get; } = [];
    public List<object> Handed { get; } = [];
    public DestroyMethod Method { get; set; } = DestroyMethod.Custom;

    /// <summary>
    /// The request is recorded before the lookup, so failed ones are listed too. A ".json" request
    /// gives the text or null for an unknown name; any other extension gives a new white 64 by 64
    /// page, also kept in Handed.
    /// </summary>
    public object? Load(string name, string extension, Type type, out DestroyMethod destroy)
    {
        Requests.Add(name + extension);
        destroy = Method;
        if (extension == ".json")
            return Descriptions.GetValueOrDefault(name);
        var page = PixelTexture.Solid(64, 64, UIColor.White);
        Handed.Add(page);
        return page;
    }
}
