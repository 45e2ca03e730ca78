/*
 * Brings the update screen into one state per test through the static HULoading calls, then has
 * ScreenCapture compare the drawn result with a named picture. xUnit builds a new instance for
 * each test, so the constructor gives every picture a new stage. Hooks in UIServices are set
 * before the screen opens.
 */
namespace Norvik.Presentation.Tests;

/// <summary>The update screen drawn in a real window and compared with the reference pictures.</summary>
public class UpdateScreenScreenshotTests : ScreenTestBase
{
    public UpdateScreenScreenshotTests()
    {
        ScreenCapture.NewStage();
    }

    [Fact]
    public void At_zero_percent()
    {
        HULoading.Open();
        HULoading.SetLoadingTipUp("init filesystem");
        HULoading.setProgress(0);
        ScreenCapture.AssertMatches("update_0");
    }

    [Fact]
    public void At_45_percent_with_both_status_lines()
    {
        HULoading.Open();
        HULoading.SetLoadingTip("download_files");
        // The fraction is floored for display, so 0.455 appears as 45%.
        HULoading.SetLoadingPercent(0.455f, 455, 1000);
        ScreenCapture.AssertMatches("update_45");
    }

    [Fact]
    public void Downloading_sizes_on_a_white_listed_device()
    {
        UIServices.IsWhiteDevice = () => true;
        HULoading.Open();
        HULoading.SetLoadingTip("download_files");
        // For a white-listed device the line shows 1.50K/2.00K in place of 75%.
        HULoading.SetLoadingPercent(0.75f, 1536, 2048);
        ScreenCapture.AssertMatches("update_white_device");
    }

    [Fact]
    public void The_error_alert()
    {
        HULoading.Open();
        HULoading.SetLoadingTipUp("check downloading");
        HULoading.AlertUpdateError("Disk full");
        ScreenCapture.AssertMatches("alert_error");
    }

    [Fact]
    public void The_forced_update_dialog()
    {
        HULoading.Open();
        HULoading.AlertUpdateApp();
        ScreenCapture.AssertMatches("alert_update_app");
    }

    [Fact]
    public void An_arabic_tip()
    {
        // Must precede Open, because the mirroring for Arabic is applied while the screen opens.
        UIServices.SystemLanguage = () => "Arabic";
        HULoading.Open();
        HULoading.SetLoadingTip("download_files");
        HULoading.SetLoadingPercent(0.3f, 300, 1000);
        ScreenCapture.AssertMatches("update_arabic");
    }
}
