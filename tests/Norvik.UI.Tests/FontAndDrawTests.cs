/*
 * Checks glyph lookup and caching in DynamicFont, and the quads that Stage.Render produces for
 * objects under Root. The font tests read real files from fixed system paths, so the WenQuanYi and
 * DejaVu fonts must be installed. The drawing tests add objects, render with a headless renderer
 * and inspect the batches.
 */
using System.Numerics;
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class FontAndDrawTests : UITestBase
{
    private const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void The_first_font_of_a_collection_loads_and_covers_latin_and_cjk()
    {
        var raw = File.ReadAllBytes(MicroHei);
        Assert.True(TrueTypeFile.IsCollection(raw));
        var font = new DynamicFont("wqy", raw);

        foreach (var c in "Aa中國日本語한")
            Assert.True(font.HasGlyph(c), $"missing U+{(int)c:X4}");
        Assert.True(font.GetGlyph(font.GlyphFor('中')!.Value, 24) is { Width: > 10 });
    }

    [Fact]
    public void Glyphs_are_cached_by_glyph_index_and_size_and_never_move_as_the_cache_grows()
    {
        var font = DynamicFont.FromFile("DejaVuSans", DejaVu);
        uint glyphA = font.GlyphFor('A')!.Value;
        var a = font.GetGlyph(glyphA, 20)!.Value;
        // Noted before a second glyph is added, so that the later comparison shows the texture was
        // changed.
        int version = a.Texture.Version;
        var arabic = font.GetGlyph(font.GlyphFor(0x0645)!.Value, 40)!.Value;

        Assert.True(a.Width > 5 && a.Height > 5);
        Assert.Same(a.Texture, arabic.Texture);
        Assert.True(arabic.Texture.Version > version);
        // The cached entry equals the first one although the shared texture has since grown by a
        // glyph, so its place in the texture is unchanged.
        Assert.Equal(a, font.GetGlyph(glyphA, 20));
        // DejaVu Sans has no glyph for U+4E2D, and the lookup answers null.
        Assert.Null(font.GlyphFor(0x4E2D));
        Assert.Contains(a.Texture.GetPixels(), b => b == 255);
    }

    [Fact]
    public void Quads_with_one_texture_share_one_batch()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        for (int i = 0; i < 3; i++)
        {
            var image = UIPackage.CreateObject("Bag", "dot")!;
            image.SetXY(i * 20, 0);
            Root.AddChild(image);
        }
        var graph = new GGraph();
        graph.DrawRect(10, 10, 0, UIColor.Black, UIColor.White);
        Root.AddChild(graph);

        var list = Stage.Instance!.Render(new HeadlessUIRenderer());

        // The three dots share a texture and form one batch; the rectangle needs a second.
        Assert.Equal([3, 1], list.Batches.Select(b => b.Quads.Count));
        // The third dot was placed at 2 * 20 = 40, so quads keep the order in which the objects
        // were added.
        Assert.Equal(new Vector2(40, 0), list.Batches[0].Quads[2].TopLeft);
    }

    [Fact]
    public void Hidden_and_transparent_objects_draw_nothing()
    {
        var graph = new GGraph();
        graph.DrawRect(10, 10, 0, UIColor.Black, UIColor.White);
        Root.AddChild(graph);
        graph.Alpha = 0;
        Assert.Equal(0, Stage.Instance!.Render(new HeadlessUIRenderer()).QuadCount);
        graph.Alpha = 0.5f;
        // Half of 255 is 127.5, which rounds up to 128.
        Assert.Equal(128, Stage.Instance.Render(new HeadlessUIRenderer()).Batches[0].Quads[0].Color.A);
        // Alpha is still 0.5 here, so the empty result is due to Visible alone.
        graph.Visible = false;
        Assert.Equal(0, Stage.Instance.Render(new HeadlessUIRenderer()).QuadCount);
    }
}
