/*
 * Checks the command-line parser in-process, without starting a player. Refused arguments must
 * give null and an error containing a set fragment, and a full valid line must give options equal
 * to a hand-built object.
 */
namespace Norvik.Player.Tests;

public class PlayerOptionsTests
{
    /// <summary>
    /// Only a fragment of the message is compared, so the rest can be reworded. The "--screenshot
    /// --headless" row requires that a following option is not swallowed as the file name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--frames", "1.5" }, "--frames needs")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs")]
    [InlineData(new[] { "--screenshot", "--headless" }, "--screenshot needs")]
    [InlineData(new[] { "--data" }, "--data needs")]
    [InlineData(new[] { "--package", "/no/such/dir" }, "does not exist")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt needs")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "frames" }, "unknown option 'frames'")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(PlayerOptions.Parse(args, out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_full_command_line_is_read()
    {
        // The package is "." because the parser refuses a folder that does not exist, and the
        // current one does.
        var options = PlayerOptions.Parse(["--headless", "--frames", "60", "--screenshot", "s.png", "--data", "d", "--package", ".", "--fixed-dt", "0.02", "--raylib-log", "info"], out _);
        Assert.Equal(
            new PlayerOptions { Headless = true, Frames = 60, ScreenshotPath = "s.png", DataDir = "d", PackageDir = ".", FixedDeltaTime = 0.02, RaylibLogLevel = "info" },
            options);
    }
}
