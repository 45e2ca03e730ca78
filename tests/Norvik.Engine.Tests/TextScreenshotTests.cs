using System.Numerics;
using Norvik.Engine.UI;

namespace Norvik.Engine.Tests;

/// <summary>
/// Lines of text drawn in a window and compared with reference pictures that were checked by eye:
/// accents and Chinese in world text, a Latin, Arabic and Chinese line in reading order, joined
/// Arabic, Thai with its marks, and a label whose text changes every frame while the glyph cache grows.
/// </summary>
[Collection(nameof(TextWindow))]
public class TextScreenshotTests(TextWindow window)
{
    /// <summary>A channel may be off by this much, and this share of pixels may differ (rasteriser rounding).</summary>
    private const int ChannelTolerance = 40;
    private const double DifferentShareAllowed = 0.003;

    private static readonly UIColor Ink = new(20, 20, 60);

    [Fact]
    public void World_text_keeps_accents_and_chinese()
    {
        var text = new SceneObject("help").AddComponent<TextRenderer>();
        text.Text = "Château, déjà vu: Ærøskøbing — 城堡与骑士";
        text.FontSize = 24;
        text.Color = Color.FromBytes(20, 20, 60);
        var centre = Matrix4x4.CreateTranslation(TextWindow.Width / 2f, TextWindow.Height / 2f, 0);
        var shot = window.Draw(2, (renderer, _) => text.Draw(new DrawContext(renderer, centre, 1), 0));
        SceneObject.Destroy(text.SceneObject);
        Compare("world-accents-cjk", shot);
    }

    [Theory]
    [InlineData("mixed-latin-arabic-chinese", "Castle قلعة الشمال 北方城堡 1.0.1")]
    [InlineData("arabic-paragraph", "جار تنزيل قائمة الإصدارات (12%)")]
    [InlineData("thai", "กำลังตรวจสอบเวอร์ชัน น้ำใจ ผู้เล่นที่นี่")]
    public void A_label_shapes_and_orders_its_line(string name, string line)
    {
        var label = Label(line);
        Compare(name, window.Draw(2, (renderer, _) => DrawUI(renderer, label)));
    }

    [Fact]
    public void A_status_label_reads_right_while_its_text_changes_every_frame()
    {
        var label = Label("");
        // A world text drawn earlier in the same frames, from the same glyph cache pages.
        var world = new SceneObject("caption").AddComponent<TextRenderer>();
        world.Text = "Thornhold 城堡";
        world.FontSize = 18;
        world.Color = Color.FromBytes(90, 60, 20);
        var top = Matrix4x4.CreateTranslation(TextWindow.Width / 2f, 16, 0);
        var shot = window.Draw(40, (renderer, frame) =>
        {
            world.Draw(new DrawContext(renderer, top, 1), 0);
            // Every frame brings characters the glyph cache has not seen yet, in new sizes too.
            label.Text = $"Downloading {frame + 1}/40 ({(frame + 1) * 100 / 40}%) 下载中 {(char)('А' + frame)}";
            label.FontSize = 22 + frame % 3;
            DrawUI(renderer, label);
        });
        SceneObject.Destroy(world.SceneObject);
        Compare("status-label-changing", shot);
    }

    private static GTextField Label(string text)
    {
        var label = new GTextField { Text = text, TextFormat = new TextFormat { Size = 24, Color = Ink, Align = AlignType.Center, VerticalAlign = VertAlignType.Middle } };
        label.SetSize(TextWindow.Width, TextWindow.Height);
        return label;
    }

    private static void DrawUI(IRenderer renderer, GTextField label)
    {
        var list = new UIDrawList();
        label.Draw(list, Matrix3x2.Identity, 1);
        EngineUIRenderer.Shared.Target = renderer;
        EngineUIRenderer.Shared.Render(list);
    }

    /// <summary>Compares with Reference/text-NAME.png; the picture drawn is left beside the test output to look at.</summary>
    private static void Compare(string name, Image actual)
    {
        var drawn = Path.Combine(AppContext.BaseDirectory, $"drawn-text-{name}.png");
        ImageCodec.SavePng(actual, drawn);
        var reference = Path.Combine(AppContext.BaseDirectory, "Reference", $"text-{name}.png");
        Assert.True(File.Exists(reference), $"no reference picture for {name}; the drawn one is at {drawn}");
        var expected = ImageCodec.Decode(File.ReadAllBytes(reference))!;
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int different = 0;
        for (int i = 0; i < expected.Pixels.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                if (Math.Abs(expected.Pixels[i + c] - actual.Pixels[i + c]) > ChannelTolerance)
                {
                    different++;
                    break;
                }
            }
        }
        double share = different / (double)(actual.Width * actual.Height);
        Assert.True(share <= DifferentShareAllowed, $"{name}: {share:P2} of the pixels differ from the reference; the drawn picture is at {drawn}");
    }
}
