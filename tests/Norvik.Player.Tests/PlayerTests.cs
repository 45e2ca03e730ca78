/*
 * Runs the player as a separate process and judges it by exit code, printed text and the
 * screenshot it writes. One run needs a display and is compared with a stored reference picture;
 * the others have DISPLAY removed and cover headless drawing, the missing display message and
 * refused options. Screenshots and data go to a temporary folder that belongs to one test.
 */
using Norvik.Engine;

namespace Norvik.Player.Tests;

public class PlayerTests : IDisposable
{
    /// <summary>60 frames of exactly 1/35 s: the same picture on every run.</summary>
    private static readonly string[] DeterministicRun = ["--frames", "60", "--fixed-dt", "0.028571428571428571"];

    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_window_screenshot_of_frame_60_matches_the_reference()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        string shot = Path.Combine(_dir, "shot.png");

        var (exitCode, output, errors) = PlayerProcess.Run([.. DeterministicRun, "--screenshot", shot, "--data", Path.Combine(_dir, "data")]);

        // Checked before the screenshot is read, so a failed run reports the player's own output
        // and not just a missing file.
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "reference", "player-frame60.png")))!;
        // Guards the comparison itself: a plain picture in the colour of the reference's top left
        // pixel must differ from it in more than 5 × 0.002 = 1% of the pixels. Without this, a
        // reference that is almost all background would let an empty screenshot pass.
        var background = new Image(expected.Width, expected.Height);
        background.Fill(expected.GetPixel(0, 0));
        double missingScene = ImageComparison.DifferentShare(expected, background);
        Assert.True(missingScene > 5 * ImageComparison.DifferentShareAllowed, $"the comparison must notice a missing scene ({missingScene:P2})");
        double share = ImageComparison.DifferentShare(expected, actual);
        Assert.True(share <= ImageComparison.DifferentShareAllowed, $"{share:P2} of the pixels differ from the reference (screenshot kept at {shot})");
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        string shot = Path.Combine(_dir, "headless.png");
        var (exitCode, output, errors) = PlayerProcess.Run([.. DeterministicRun, "--headless", "--screenshot", shot], withDisplay: false);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        // Only decoding is required here; the headless picture is not compared with a reference.
        Assert.NotNull(ImageCodec.Decode(File.ReadAllBytes(shot)));
        Assert.DoesNotContain("INFO:", output + errors);
    }

    [Fact]
    public void Without_a_display_the_player_says_what_to_do_instead_of_crashing()
    {
        var (exitCode, _, errors) = PlayerProcess.Run(["--frames", "1"], withDisplay: false);
        Assert.Equal(PlayerProgram.NoDisplayExitCode, exitCode);
        Assert.Contains("--headless", errors);
        Assert.Contains("xvfb-run -a", errors);
    }

    [Fact]
    public void Bad_options_end_with_exit_code_2_and_the_usage()
    {
        // The display is missing too, yet the option error is the one that must be reported.
        var (exitCode, _, errors) = PlayerProcess.Run(["--frames", "many"], withDisplay: false);
        Assert.Equal(PlayerProgram.BadOptionsExitCode, exitCode);
        Assert.Contains("--frames needs a whole number", errors);
        Assert.Contains("Usage:", errors);
    }
}
