/*
 * Covers both ends of drawing: TrueType files turned into glyphs on an atlas, and display objects
 * turned into batches of quads. The font tests read real files from fixed Linux paths, so those
 * fonts must be installed. The drawing tests put objects under Root, render the stage and inspect
 * the list that comes back.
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
        Assert.NotNull(font.GetGlyph('中', 24));
    }

    [Fact]
    public void Glyphs_are_rasterised_into_a_growing_atlas()
    {
        var font = DynamicFont.FromFile("DejaVuSans", DejaVu);
        var a = font.GetGlyph('A', 20)!.Value;
        // The version is read before the second glyph is drawn, because both glyphs share one
        // texture object whose Version then moves on.
        int version = a.Texture.Version;
        var arabic = font.GetGlyph(0xFEE3, 40)!.Value;

        Assert.True(a.Width > 5 && a.Height > 5);
        Assert.Same(a.Texture, arabic.Texture);
        Assert.True(arabic.Texture.Version > version);
        Assert.Null(font.GetGlyph(0x4E2D, 20));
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

        // The three images lie on the same atlas page and merge into one batch; the graph uses
        // another texture and starts a second.
        Assert.Equal([3, 1], list.Batches.Select(b => b.Quads.Count));
        // The third image stands at 2 * 20 = 40, and quads keep the order in which the children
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
        graph.Visible = false;
        Assert.Equal(0, Stage.Instance.Render(new HeadlessUIRenderer()).QuadCount);
    }
}
