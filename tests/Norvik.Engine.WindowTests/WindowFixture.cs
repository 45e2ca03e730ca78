using Norvik.Engine.UI;

namespace Norvik.Engine.WindowTests;

/// <summary>The one raylib window of the run, with an engine host drawing into it on a manual clock.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 200;
    public const int Height = 200;

    public WindowFixture()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"These tests open a window: {reason}. Run them under xvfb-run -a (./test.sh does).");
        Renderer = new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Resizable = false, Title = "world tests" });
        FontManager.Clear();
        FontManager.AddFallback(DynamicFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        Host = new EngineHost(new EngineHostOptions { Renderer = Renderer });
    }

    public RaylibRenderer Renderer { get; }

    public EngineHost Host { get; }

    /// <summary>Draws one frame and returns its pixels.</summary>
    public Image Capture()
    {
        Image? shot = null;
        Renderer.CaptureNextFrame(image => shot = image);
        Host.Step(1.0 / 60);
        return shot!;
    }

    /// <summary>Removes what a test built.</summary>
    public void Clear()
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
            SceneObject.DestroyImmediate(root);
        RenderSettings.AmbientLight = new Color(0.35f, 0.37f, 0.42f);
    }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
