/*
 * Runs the player as a separate process and judges it by its exit code, its output and its
 * screenshot. PlayerProcess starts it and collects both streams, XDoTool finds its window and
 * sends keys, and ImageComparison measures the picture against a stored reference. Tests that open
 * a window first check for a display and fail with a hint when there is none; the others take
 * DISPLAY away from the player. Each run with a data directory gets one under the test's own
 * folder.
 */
using Norvik.Engine;

namespace Norvik.Player.Tests;

public class PlayerTests() : TestFolder("norvik-player-")
{
    /// <summary>The demo scene over 60 frames of exactly 1/35 s: the same picture on every run.</summary>
    private static readonly string[] DeterministicRun = ["--demo", "--frames", "60", "--fixed-dt", "0.028571428571428571"];

    [Fact]
    public void The_window_screenshot_of_frame_60_matches_the_reference()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        string shot = Path.Combine(Dir, "shot.png");

        var (exitCode, output, errors) = PlayerProcess.Run([.. DeterministicRun, "--screenshot", shot, "--data", Path.Combine(Dir, "data")]);

        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        var actual = ImageCodec.Decode(File.ReadAllBytes(shot))!;
        var expected = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "reference", "player-frame60.png")))!;
        // A picture of nothing but the reference's corner colour stands for a scene that was not
        // drawn. It must differ from the reference in more than 5 × 0.002 = 1% of the pixels;
        // otherwise an empty window could come close to passing the real comparison below.
        var background = new Image(expected.Width, expected.Height);
        background.Fill(expected.GetPixel(0, 0));
        double missingScene = ImageComparison.DifferentShare(expected, background);
        Assert.True(missingScene > 5 * ImageComparison.DifferentShareAllowed, $"the comparison must notice a missing scene ({missingScene:P2})");
        double share = ImageComparison.DifferentShare(expected, actual);
        // At most 0.2% of the pixels may differ, which is 200 in a picture of 100,000.
        Assert.True(share <= ImageComparison.DifferentShareAllowed, $"{share:P2} of the pixels differ from the reference (screenshot kept at {shot})");
    }

    [Fact]
    public void The_back_key_pressed_in_the_window_reaches_the_game()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        // No frame count is given, so the player does not end by itself after a set number of
        // frames; the key has to end it.
        using var player = PlayerProcess.Start(["--demo", "--data", Path.Combine(Dir, "data")]);
        try
        {
            string? window = XDoTool.WaitForWindow(player.Id, TimeSpan.FromSeconds(30));
            Assert.NotNull(window);
            // Held across frames: a press and release within one frame would be a single event pair.
            // Pressed again until the player ends: a window can show before its first frames read keys.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!player.HasExited && DateTime.UtcNow < deadline)
            {
                XDoTool.PressKey(window, "Escape");
                // This wait is also the pause between two presses, and it returns early once the
                // player has ended.
                player.WaitForExit(TimeSpan.FromSeconds(1));
            }

            // A player that ignored every key is still running here; WaitForEnd gives it another
            // minute, then kills it and throws. The finally block covers failures before this
            // point, such as a window that never appears.
            var (exitCode, output, errors) = PlayerProcess.WaitForEnd(player);

            Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
            Assert.Contains("Back key pressed", output);
        }
        finally
        {
            if (!player.HasExited)
                player.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        var (exitCode, output, errors) = PlayerProcess.Run([.. DeterministicRun, "--headless", "--data", Path.Combine(Dir, "data")], withDisplay: false);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        // "INFO:" is how raylib marks its information lines, so none of them may appear in either
        // stream.
        Assert.DoesNotContain("INFO:", output + errors);
    }

    [Fact]
    public void Without_a_sound_output_the_window_says_so_once_and_runs_silent()
    {
        Assert.True(DisplayProbe.IsAvailable(out string reason), $"This test opens a window: {reason}. Run it under xvfb-run -a (./test.sh does).");
        // No PulseAudio server, and an ALSA with no devices: no output opens.
        using var player = PlayerProcess.Start([.. DeterministicRun, "--data", Path.Combine(Dir, "data")], configure: start =>
        {
            // Both paths lie in the test's own folder and nothing here creates them. Both sound
            // systems have to be cut off, since one that still worked could open an output.
            start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Dir, "no-pulse");
            start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(Dir, "no-alsa.conf");
        });
        var (exitCode, output, errors) = PlayerProcess.WaitForEnd(player);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output} {errors}");
        // Single fails on a repeated line as well as on a missing one, so the message may not come
        // back with each frame or sound.
        Assert.Single(output.Split('\n'), l => l.Contains("Audio: no sound output could be opened; the game runs silent"));
    }

    /// <summary>
    /// The two rows end with different exit codes: the first has valid options but no display to
    /// open, while the second is refused for its options.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        // No display: the window cannot open.
        { ["--frames", "1"], PlayerProgram.NoDisplayExitCode, "--headless" },
        // A headless screenshot would not be the window's picture.
        { [.. DeterministicRun, "--headless", "--screenshot", "headless.png"], PlayerProgram.BadOptionsExitCode, "--screenshot" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_needs_a_window_is_refused_naming_the_virtual_display(string[] args, int exitCode, string named)
    {
        var (actualExit, _, errors) = PlayerProcess.Run(args, withDisplay: false);
        Assert.Equal(exitCode, actualExit);
        Assert.Contains(named, errors);
        Assert.Contains("xvfb-run -a", errors);
        // The file name is relative and Start sets no working directory, so the player would have
        // written the picture into the folder this check looks in.
        Assert.False(File.Exists("headless.png"));
    }

    [Theory]
    [InlineData(new[] { "--frames", "many" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frame", "3" }, "Did you mean one of the following?\n--frames")]
    public void Bad_options_end_with_exit_code_2_and_the_usage(string[] args, string reason)
    {
        var (exitCode, _, errors) = PlayerProcess.Run(args, withDisplay: false);
        Assert.Equal(PlayerProgram.BadOptionsExitCode, exitCode);
        // The expected suggestion runs over two lines, so line ends are made equal before the
        // search.
        Assert.Contains(reason, errors.ReplaceLineEndings("\n"));
        Assert.Contains("Usage:", errors);
    }

    [Fact]
    public void The_help_names_every_option_and_ends_with_exit_code_0()
    {
        // Help that was asked for goes to standard output, whereas the usage after a bad option is
        // read from the error stream.
        var (exitCode, output, _) = PlayerProcess.Run(["--help"], withDisplay: false);
        Assert.Equal(0, exitCode);
        foreach (var option in new[] { "--headless", "--frames <N>", "--screenshot <FILE>", "--data <DIR>", "--reset", "--no-dev-server",
                     "--package <PATH>", "--editor <DIR>", "--set <KEY=VALUE>", "--fixed-dt <SECONDS>", "--raylib-log <LEVEL>", "--demo", "--no-audio" })
            Assert.Contains(option, output);
    }
}
