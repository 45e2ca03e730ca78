using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>The sample's main screen while a person resizes its window.</summary>
[Collection(DevPorts.Collection)]
public sealed class WindowResizeTests() : TestFolder("norvik-resize-")
{
    [Fact]
    public void A_resized_window_lays_the_ui_out_again_by_the_screen_match_rule()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        string documents = Documents, shot = Path.Combine(Dir, "resized.png");
        var (exitCode, _, errors) = PlayerProcess.Run(["--data", documents, "--headless", "--frames", "150"], withDisplay: false);
        Assert.True(exitCode == 0, errors);

        using var player = PlayerProcess.Start(["--data", documents, "--set", "login=Tester", "--frames", "280", "--screenshot", shot]);
        var output = new System.Text.StringBuilder();
        string? window = XDoTool.WaitForWindow(player.Id, TimeSpan.FromSeconds(30));
        Assert.NotNull(window);
        PlayerOutput.ReadUntil(player, output, "Net/Network: welcome Tester");
        // Wider than the design's 750:1334, so the height is matched: 500 / 1334 of the design size.
        XDoTool.Run("windowsize", window, "700", "500");
        PlayerOutput.ReadUntil(player, output, "Main: screen 700x500, UI scale 0.375");
        var (end, rest, _) = PlayerProcess.WaitForEnd(player);
        Assert.True(end == 0, output + rest);

        var image = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        Assert.Equal((700, 500), (image.Width, image.Height));
        // The server window (630 x 420 design pixels at 60, 40) at the new scale, not its old size.
        var (left, top, right, bottom) = PanelBounds(image);
        Assert.InRange(left, 20, 25);
        Assert.InRange(top, 13, 17);
        Assert.InRange(right - left, 232, 240);
        Assert.InRange(bottom - top, 153, 161);
    }

    private static readonly (int R, int G, int B) PanelColor = (244, 234, 213);

    /// <summary>The box of the cream pixels of the server window, in the top-left quarter.</summary>
    private static (int Left, int Top, int Right, int Bottom) PanelBounds(Image image)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < image.Height / 2; y++)
        {
            for (int x = 0; x < image.Width / 2; x++)
            {
                var c = image.GetPixel(x, y);
                if (Math.Abs(c.R8 - PanelColor.R) > 8 || Math.Abs(c.G8 - PanelColor.G) > 8 || Math.Abs(c.B8 - PanelColor.B) > 8)
                    continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + 1), Math.Max(bottom, y + 1));
            }
        }
        return (left, top, right, bottom);
    }
}
