using System.Runtime.CompilerServices;
using Norvik.Engine.UI;
using Raylib_cs;

namespace Norvik.Presentation.Tests;

/// <summary>
/// One raylib window for the whole test process; draws the UI stage into it and compares the frame with
/// a committed reference picture. With NORVIK_UPDATE_REFERENCES=1 a missing or different reference is
/// written instead (look at it before committing it).
/// </summary>
public static class ScreenCapture
{
    public const string Title = "Norvik UI tests";
    public const int Width = 375;
    public const int Height = 667;

    // A pixel differs when a channel is off by more than this; a frame matches when under 0.5 % of pixels differ.
    private const int ChannelTolerance = 40;
    private const double PixelTolerance = 0.005;

    private static RaylibUIRenderer? _renderer;

    public static void EnsureWindow()
    {
        if (_renderer != null)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetTargetFPS(60);
        _renderer = new RaylibUIRenderer();
    }

    /// <summary>A stage the size of the test window, scaled from the design size like the game does.</summary>
    public static void NewStage()
    {
        Stage.Instantiate(Width, Height);
        GRoot.Instance!.SetContentScaleFactor(750, 1334, ScreenMatchMode.MatchWidth);
    }

    /// <summary>Draws the stage once (plus a frame before it so that the glyph atlases settle) and reads the pixels back.</summary>
    public static unsafe Image Capture()
    {
        EnsureWindow();
        Image image = default;
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Stage.Instance!.Render(_renderer!);
            Rlgl.DrawRenderBatchActive();
            if (frame == 1)
                image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Runs frames that feed the mouse to the stage until the condition holds or the frame budget is spent.</summary>
    public static bool RunFramesUntil(Func<bool> condition, int maxFrames)
    {
        EnsureWindow();
        for (int frame = 0; frame < maxFrames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Stage.Instance!.HandlePointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
            TweenManager.Update(Raylib.GetFrameTime());
            Stage.Instance.Render(_renderer!);
            Raylib.EndDrawing();
            if (condition())
                return true;
        }
        return false;
    }

    public static void AssertMatches(string name, [CallerFilePath] string callerFile = "")
    {
        var actual = Capture();
        try
        {
            var referencePath = Path.Combine(AppContext.BaseDirectory, "References", name + ".png");
            var sourcePath = Path.Combine(Path.GetDirectoryName(callerFile)!, "References", name + ".png");
            bool update = Environment.GetEnvironmentVariable("NORVIK_UPDATE_REFERENCES") == "1";
            if (!File.Exists(referencePath))
            {
                if (update)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(sourcePath)!);
                    Raylib.ExportImage(actual, sourcePath);
                    return;
                }
                Assert.Fail($"no reference picture {name}.png (run with NORVIK_UPDATE_REFERENCES=1 to write it)");
            }
            double differing = Difference(actual, referencePath);
            if (differing > PixelTolerance)
            {
                var actualPath = Path.Combine(AppContext.BaseDirectory, "actual_" + name + ".png");
                Raylib.ExportImage(actual, actualPath);
                if (update)
                {
                    Raylib.ExportImage(actual, sourcePath);
                    return;
                }
                Assert.Fail($"{name}: {differing:P2} of the pixels differ from the reference (limit {PixelTolerance:P1}); this frame is {actualPath}");
            }
        }
        finally
        {
            Raylib.UnloadImage(actual);
        }
    }

    private static unsafe double Difference(Image actual, string referencePath)
    {
        var reference = Raylib.LoadImage(referencePath);
        try
        {
            Raylib.ImageFormat(ref reference, PixelFormat.UncompressedR8G8B8A8);
            if (reference.Width != actual.Width || reference.Height != actual.Height)
                return 1;
            var a = new ReadOnlySpan<byte>(actual.Data, actual.Width * actual.Height * 4);
            var b = new ReadOnlySpan<byte>(reference.Data, a.Length);
            int differing = 0;
            for (int i = 0; i < a.Length; i += 4)
            {
                if (Math.Abs(a[i] - b[i]) > ChannelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > ChannelTolerance || Math.Abs(a[i + 2] - b[i + 2]) > ChannelTolerance)
                    differing++;
            }
            return differing / (double)(actual.Width * actual.Height);
        }
        finally
        {
            Raylib.UnloadImage(reference);
        }
    }
}
