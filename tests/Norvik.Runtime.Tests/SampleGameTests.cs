using Norvik.Engine;
using Norvik.Player;

namespace Norvik.Runtime.Tests;

/// <summary>The sample game as a player shows it: Init runs, its banner moves, and the picture (the login window) matches the reference.</summary>
public sealed class SampleGameTests : ScriptWorld
{
    private static readonly string Sample = Path.Combine(AppContext.BaseDirectory, "samples", "thornhold");

    [Fact]
    public void TheBannerMovesFromFrameToFrame()
    {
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
        Assert.Contains("The Thornhold", renderer.Texts);
        Assert.Empty(Errors);
    }

    private static System.Numerics.Vector2 BadgeCorner(HeadlessRenderer renderer) =>
        Assert.Single(renderer.Quads, q => q.Texture?.Name == "badge").Quad.TopLeft;

    [DisplayFact]
    public void ThePlayerWindowShowsTheSampleAsTheReference()
    {
        var dir = Directory.CreateTempSubdirectory("norvik-shot-").FullName;
        try
        {
            var shot = Path.Combine(dir, "frame90.png");
            var exit = PlayerProgram.Run(["--editor", Sample, "--no-dev-server", "--frames", "90", "--fixed-dt", "0.0285", "--screenshot", shot, "--data", dir]);
            Assert.Equal(0, exit);
            var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
            var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Reference", "thornhold-login-frame90.png")))!;
            Assert.True(DifferingShare(expected, actual) < 0.002, $"the picture differs from the reference; it is at {shot}");
            Directory.Delete(dir, true);
        }
        finally
        {
            EditorScripts.Use(ScriptFolder);
        }
    }

    // Share of pixels whose colour differs by more than an eighth in some channel (font
    // rasterising and GPU rounding may move single pixels a little).
    private static double DifferingShare(Image expected, Image actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var y = 0; y < expected.Height; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                Color a = expected.GetPixel(x, y), b = actual.GetPixel(x, y);
                if (Math.Abs(a.R - b.R) > 0.125f || Math.Abs(a.G - b.G) > 0.125f || Math.Abs(a.B - b.B) > 0.125f)
                    differing++;
            }
        }
        return (double)differing / (expected.Width * expected.Height);
    }
}
