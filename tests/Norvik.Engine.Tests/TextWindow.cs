using System.Numerics;
using Norvik.Engine.UI;

namespace Norvik.Engine.Tests;

/// <summary>
/// A real raylib window shared by the text screenshot tests (a process has one window), with the
/// fonts the player falls back to: DejaVu Sans, TLWG Loma (Thai) and WenQuanYi Micro Hei.
/// </summary>
public sealed class TextWindow : IDisposable
{
    public const int Width = 640, Height = 100;

    private static readonly string[] Fonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/tlwg/Loma.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    ];

    public TextWindow()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"These tests open a window: {reason}. Run them under xvfb-run -a (./test.sh does).");
        Renderer = new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Resizable = false });
        FontManager.Clear();
        foreach (var path in Fonts)
            FontManager.AddFallback(DynamicFont.FromFile(Path.GetFileNameWithoutExtension(path), path));
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws frames on a white background and keeps the last one.</summary>
    public Image Draw(int frames, Action<IRenderer, int> drawFrame)
    {
        Image? shot = null;
        for (int frame = 0; frame < frames; frame++)
        {
            Renderer.BeginFrame(Color.White);
            drawFrame(Renderer, frame);
            if (frame == frames - 1)
                Renderer.CaptureNextFrame(image => shot = image);
            Renderer.EndFrame();
        }
        return shot!;
    }

    public void Dispose()
    {
        FontManager.Clear();
        Renderer.Dispose();
    }
}

[CollectionDefinition(nameof(TextWindow))]
public sealed class TextWindowCollection : ICollectionFixture<TextWindow>;
