/*
 * Runs the sample game twice over: inside the test process on the headless renderer, where the
 * drawn quads can be inspected, and as a separate player process whose screenshot is compared with
 * a stored picture. The first way shows that scripts start, the banner moves and no errors are
 * logged. The second covers the real window and command line, and needs a display.
 */
using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

/// <summary>The sample game as a player shows it: Init runs, its banner moves, and the picture (the login window) matches the reference.</summary>
public sealed class SampleGameTests : ScriptWorld
{
    private static readonly string Sample = Path.Combine(AppContext.BaseDirectory, "samples", "thornhold");

    [Fact]
    public void TheBannerMovesFromFrameToFrame()
    {
        // The base class has already pointed the scripts at an empty temporary folder, so this
        // must come before Main is added.
        EditorScripts.Use(Sample);
        var renderer = (HeadlessRenderer)Host.Renderer;
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var boot = new SceneObject("Main");
        boot.AddComponent<NetworkManager>();
        boot.AddComponent<Main>();
        Run(Frame, 30);
        Assert.Contains(Logs, l => l.Contains("Init: The Thornhold sample is running"));
        var before = BadgeCorner(renderer);
        Run(Frame, 10);
        Assert.NotEqual(before, BadgeCorner(renderer));
        Assert.Equal("The Thornhold", SceneObject.Find("Title")?.GetComponent<TextRenderer>()?.Text);
        Assert.Contains(renderer.Quads, q => q.Texture?.Name == "ui");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Fails unless exactly one badge quad is drawn, so a missing or doubled badge is not mistaken
    /// for movement.
    /// </summary>
    private static System.Numerics.Vector2 BadgeCorner(HeadlessRenderer renderer) =>
        Assert.Single(renderer.Quads, q => q.Texture?.Name == "badge").Quad.TopLeft;

    [Fact]
    public void ThePlayerWindowShowsTheSampleAsTheReference()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        var dir = Directory.CreateTempSubdirectory("norvik-shot-").FullName;
        var shot = Path.Combine(dir, "frame60.png");
        // The player runs as its own process, as a person starts it, with nothing left over from other tests.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Norvik.Player"))
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The fixed time step makes frame 60 show the same moment on a fast or slow machine: 60 ×
        // 0.0285 = 1.71 seconds of game time.
        foreach (var arg in new[] { "--editor", Sample, "--frames", "60", "--fixed-dt", "0.0285", "--screenshot", shot, "--data", dir })
            start.ArgumentList.Add(arg);
        using var player = Process.Start(start)!;
        // Both streams are read while the player runs. If they were left until after the wait, a
        // full pipe could block the player and the wait would time out.
        var output = player.StandardOutput.ReadToEndAsync();
        var errors = player.StandardError.ReadToEndAsync();
        Assert.True(player.WaitForExit(60_000), "the player did not finish its 60 frames within a minute");
        Assert.Equal(0, player.ExitCode);
        Assert.Contains("Init: The Thornhold sample is running", output.Result);
        Assert.DoesNotContain("stack traceback", errors.Result);

        var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Reference", "thornhold-frame60.png")))!;
        Assert.True(DifferingShare(expected, actual) < 0.002, $"the picture differs from the reference; it is at {shot}");
        // Reached only when the comparison passes, so a failing screenshot stays on disk at the
        // path named in the message.
        Directory.Delete(dir, true);
    }

    // Share of pixels whose colour differs by more than an eighth in some channel (font
    // rasterising and GPU rounding may move single pixels a little).
    private static double DifferingShare(Image expected, Image actual)
    {
        // Equal sizes are required first, since the loops read both pictures with the expected
        // one's bounds.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var y = 0; y < expected.Height; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                Color a = expected.GetPixel(x, y), b = actual.GetPixel(x, y);
                // A pixel counts once however many channels differ. A difference of exactly 0.125
                // still passes, and alpha is not compared.
                if (Math.Abs(a.R - b.R) > 0.125f || Math.Abs(a.G - b.G) > 0.125f || Math.Abs(a.B - b.B) > 0.125f)
                    differing++;
            }
        }
        return (double)differing / (expected.Width * expected.Height);
    }
}
