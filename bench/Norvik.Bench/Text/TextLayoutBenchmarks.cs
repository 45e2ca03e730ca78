using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine.UI;

namespace Norvik.Bench;

/// <summary>
/// A status label whose text changes every frame ("Downloading 12/40 (30%) 下载中"): laid out again
/// (fonts, bidirectional levels through ICU, line breaks, HarfBuzz shaping, glyphs from the cache), against
/// drawing the same label laid out already (its glyph quads into a draw list), which every frame does anyway.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    private readonly GTextField _label = new();
    private readonly UIDrawList _list = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        FontManager.Clear();
        FontManager.AddFallback(DynamicFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        FontManager.AddFallback(DynamicFont.FromFile("wqy-microhei", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc"));
        _label.SetSize(600, 60);
        _label.TextFormat = new TextFormat { Size = 30, Align = AlignType.Center };
        // Every glyph the frames need is in the cache before timing.
        for (int i = 0; i < 40; i++)
            Relayout();
    }

    [GlobalCleanup]
    public void Cleanup() => FontManager.Clear();

    [Benchmark(Baseline = true)]
    public int DrawLaidOutLabel()
    {
        _list.Clear();
        _label.Draw(_list, Matrix3x2.Identity, 1);
        return _list.QuadCount;
    }

    [Benchmark]
    public int RelayoutAndDrawLabel() => Relayout();

    private int Relayout()
    {
        _frame = (_frame + 1) % 40;
        _label.Text = $"Downloading {_frame + 1}/40 ({(_frame + 1) * 100 / 40}%) 下载中";
        return DrawLaidOutLabel();
    }
}
