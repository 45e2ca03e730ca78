using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>
/// A first run of the sample watched as a person sees it, at ten frames a second: from the update screen
/// to the login window every frame shows a picture, never an empty window; the download at the sample's
/// bandwidth is long enough to watch.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class UpdateScreenRecordingTests() : TestFolder("norvik-update-frames-")
{
    private enum Seen { Black, Blank, Picture, Login }

    private static readonly (int R, int G, int B) LoginPanel = (227, 219, 201);

    [Fact]
    public void No_blank_or_black_frame_comes_between_the_update_screen_and_the_login_window()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        using var player = PlayerProcess.Start(["--data", Documents], sampleBandwidth: true);
        var frames = new List<Seen>();
        try
        {
            string? window = XDoTool.WaitForWindow(player.Id, TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && frames.Count(f => f == Seen.Login) < 5)
            {
                var next = clock.Elapsed + TimeSpan.FromMilliseconds(100);
                if (WindowShot.Take(window) is { } shot)
                    frames.Add(Classify(shot));
                if (next > clock.Elapsed)
                    Thread.Sleep(next - clock.Elapsed);
            }
        }
        finally
        {
            player.Kill(entireProcessTree: true);
        }

        string record = string.Concat(frames.Select(f => "K_PL"[(int)f]));
        int first = frames.IndexOf(Seen.Picture), login = frames.IndexOf(Seen.Login);
        Assert.True(first >= 0 && login > first, $"no update screen before the login window: {record}");
        var between = frames[first..login];
        Assert.True(between.All(f => f == Seen.Picture), $"empty frames between the update screen and the login window (K black, _ blank, P picture, L login): {record}");
        // About three seconds of download, the restart and the second check.
        Assert.True(between.Count >= 25, $"the update screen was up for {between.Count} frames only: {record}");
    }

    /// <summary>Black, one flat colour (a window with nothing drawn), the login window, or some other picture.</summary>
    private static Seen Classify(Image shot)
    {
        var counts = new Dictionary<int, int>();
        int dark = 0, panel = 0, total = shot.Width * shot.Height;
        var p = shot.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int key = p[i] << 16 | p[i + 1] << 8 | p[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
            if (p[i] < 10 && p[i + 1] < 10 && p[i + 2] < 10)
                dark++;
            if (Math.Abs(p[i] - LoginPanel.R) < 6 && Math.Abs(p[i + 1] - LoginPanel.G) < 6 && Math.Abs(p[i + 2] - LoginPanel.B) < 6)
                panel++;
        }
        if (dark > total * 0.97)
            return Seen.Black;
        if (panel > total * 0.2)
            return Seen.Login;
        return counts.Values.Max() > total * 0.97 ? Seen.Blank : Seen.Picture;
    }
}
