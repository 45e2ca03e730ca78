using System.Diagnostics;
using System.Runtime.CompilerServices;
using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

/// <summary>
/// One engine host with a real raylib window for the whole test process, the UI stage drawn by it through
/// the engine's renderer, and a comparison of its frames with committed reference pictures. With
/// NORVIK_UPDATE_REFERENCES=1 a missing or different reference is written instead (look at it before
/// committing it).
/// </summary>
public static class ScreenCapture
{
    public const string Title = "Norvik UI tests";
    public const int Width = 375;
    public const int Height = 667;
    private const double FrameTime = 1.0 / 35;

    // A pixel differs when a channel is off by more than this; a frame matches when under 0.5 % of pixels differ.
    private const int ChannelTolerance = 40;
    private const double PixelTolerance = 0.005;

    private static EngineHost? _host;

    public static EngineHost Host
    {
        get
        {
            if (_host == null)
            {
                Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
                _host = new EngineHost(new EngineHostOptions
                {
                    Clock = new ManualClock(),
                    Renderer = new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Title = Title, Resizable = false }),
                    InputSource = new RaylibInputSource(),
                });
                UIStageDriver.Install(_host);
            }
            return _host;
        }
    }

    /// <summary>A stage the size of the test window, scaled from the design size like the game does.</summary>
    public static void NewStage()
    {
        Stage.Instantiate(Width, Height);
        GRoot.Instance!.SetContentScaleFactor(750, 1334, ScreenMatchMode.MatchWidth);
    }

    /// <summary>Draws a frame (after one that lets the glyph atlases settle) and returns its pixels.</summary>
    public static Image Capture()
    {
        var host = Host;
        host.Step(FrameTime);
        Image? shot = null;
        host.Renderer.CaptureNextFrame(image => shot = image);
        host.Step(FrameTime);
        return shot ?? throw new InvalidOperationException("the renderer captured no frame");
    }

    /// <summary>Runs frames (the stage reads the real mouse) until the condition holds or the time is up.</summary>
    public static bool RunFramesUntil(Func<bool> condition, TimeSpan limit)
    {
        var host = Host;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            host.Step(FrameTime);
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public static void AssertMatches(string name, [CallerFilePath] string callerFile = "")
    {
        var actual = Capture();
        var referencePath = Path.Combine(AppContext.BaseDirectory, "References", name + ".png");
        var sourcePath = Path.Combine(Path.GetDirectoryName(callerFile)!, "References", name + ".png");
        bool update = Environment.GetEnvironmentVariable("NORVIK_UPDATE_REFERENCES") == "1";
        if (!File.Exists(referencePath))
        {
            if (update)
            {
                ImageCodec.SavePng(actual, sourcePath);
                return;
            }
            Assert.Fail($"no reference picture {name}.png (run with NORVIK_UPDATE_REFERENCES=1 to write it)");
        }
        double differing = Difference(actual, ImageCodec.Decode(File.ReadAllBytes(referencePath))!);
        if (differing <= PixelTolerance)
            return;
        var actualPath = Path.Combine(AppContext.BaseDirectory, "actual_" + name + ".png");
        ImageCodec.SavePng(actual, actualPath);
        if (update)
        {
            ImageCodec.SavePng(actual, sourcePath);
            return;
        }
        Assert.Fail($"{name}: {differing:P2} of the pixels differ from the reference (limit {PixelTolerance:P1}); this frame is {actualPath}");
    }

    private static double Difference(Image actual, Image reference)
    {
        if (reference.Width != actual.Width || reference.Height != actual.Height)
            return 1;
        var a = actual.Pixels;
        var b = reference.Pixels;
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > ChannelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > ChannelTolerance || Math.Abs(a[i + 2] - b[i + 2]) > ChannelTolerance)
                differing++;
        }
        return differing / (double)(actual.Width * actual.Height);
    }
}
