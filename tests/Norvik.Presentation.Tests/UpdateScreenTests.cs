/*
 * Tests the update screen through its static HULoading calls, reading the results from the
 * widgets, the reported events, the logs and the list of recorded calls. The formatting and error
 * text helpers are tested directly, without a screen. The other tests usually replace hooks in
 * UIServices first, then open the screen, make the calls and look for a UI_Alert among the
 * children of the root. Clicks are fired by hand on the alert's buttons, so the hooks record what
 * each button does.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public class UpdateScreenTests : ScreenTestBase
{
    /// <summary>
    /// The total alone picks the unit for both numbers, and a limit must be exceeded to move up. A
    /// total of 1024 stays in bytes, while 1025 switches to K and gives 1024/1024 = 1.00 and
    /// 1025/1024 = 1.00 after rounding.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, "1.50K/2.00K")]
    [InlineData(100, 1024, "100.00B/1024.00B")]
    [InlineData(1024, 1025, "1.00K/1.00K")]
    [InlineData(3145728, 10485760, "3.00M/10.00M")]
    [InlineData(0, 0, "0.00B/0.00B")]
    public void formatSize_picks_the_unit_by_the_total(float done, float total, string expected)
        => Assert.Equal(expected, HULoading.formatSize(done, total));

    /// <summary>
    /// Flooring keeps 0.999 at 99%, so 100% appears only when the work is complete.
    /// </summary>
    [Theory]
    [InlineData(0.999, "99%")]
    [InlineData(1.0, "100%")]
    [InlineData(0.0, "0%")]
    [InlineData(0.455, "45%")]
    public void formatPercent_floors(double fraction, string expected) => Assert.Equal(expected, HULoading.formatPercent(fraction));

    [Fact]
    public void Progress_steps_are_reported_once_each_in_order()
    {
        HULoading.Open();
        // 0.05 reports step 0 and 0.12 reports step 10. 0.15 is still in step 10 and stays silent,
        // 1.0 goes straight to step 100 without the steps between, and the final 0.12 falls on a
        // step already reported.
        foreach (var f in new[] { 0.05f, 0.12f, 0.15f, 1.0f, 0.12f })
            HULoading.SetLoadingPercent(f, 0, 100);

        Assert.Equal(["custom_loss resource_update_0per 1", "custom_loss resource_update_10per 1", "custom_loss resource_update_100per 1"], Events);
    }

    [Fact]
    public void A_reopened_screen_reports_the_steps_again_and_a_closed_one_reports_nothing()
    {
        HULoading.Open();
        HULoading.SetLoadingPercent(0.5f, 0, 100);
        HULoading.Close();
        HULoading.SetLoadingPercent(0.5f, 0, 100);
        HULoading.Open();
        HULoading.SetLoadingPercent(0.5f, 0, 100);

        // Three equal calls give two events: one for each time the screen was open, and none for
        // the call made while it was closed.
        Assert.Equal(2, Events.Count);
    }

    [Theory]
    [InlineData(false, "downloading 75%")]
    [InlineData(true, "downloading 1.50K/2.00K")]
    public void Download_progress_shows_sizes_only_for_white_listed_devices(bool white, string upper)
    {
        UIServices.IsWhiteDevice = () => white;
        HULoading.Open();
        // The fraction moves the bar to 75 for both kinds of device, while the sizes matter only
        // to the text: 1536/1024 = 1.50K of 2048/1024 = 2.00K.
        HULoading.SetLoadingPercent(0.75f, 1536, 2048);

        Assert.Equal(upper, HULoading.ins!.m_tipUp.Text);
        Assert.Equal(75, HULoading.ins.m_progress.Value, 3);
    }

    [Fact]
    public void Transfer_and_file_check_lines()
    {
        HULoading.Open();
        HULoading.SetTransferPercent(3, 4);
        Assert.Equal("transfer 3/4", HULoading.ins!.m_tipUp.Text);
        Assert.Equal(75, HULoading.ins.m_progress.Value, 3);

        // One of three is 33.3 percent, which is floored to 33.
        HULoading.SetFileCheckPercent(1, 3);
        Assert.Equal("checking 33%", HULoading.ins.m_tipUp.Text);

        // An empty list counts as fully checked, so a total of zero gives 100% instead of a
        // division by zero.
        HULoading.SetFileCheckPercent(0, 0);
        Assert.Equal("checking 100%", HULoading.ins.m_tipUp.Text);
    }

    /// <summary>
    /// A full disk is recognised by part of the text in any letter case, or by the HResult of the
    /// exception, since "no room" matches none of the phrases. When both arguments are given the
    /// exception's message wins, as the "ignored" row shows. Other text is returned in lower case,
    /// and two nulls give a fixed text.
    /// </summary>
    public static TheoryData<string?, Exception?, string> ErrorCases => new()
    {
        { "Disk full", null, "Not enough storage space. Free some space and try again." },
        { "IO: DISK FULL while writing", null, "Not enough storage space. Free some space and try again." },
        { "Failed to create file x", null, "Not enough storage space. Free some space and try again." },
        { "Unable to write data", null, "Not enough storage space. Free some space and try again." },
        { "Timeout", null, "timeout" },
        { null, null, "unknown error check" },
        { null, new IOException("no room", HULoading.ERROR_DISK_FULL), "Not enough storage space. Free some space and try again." },
        { null, new IOException("no room", HULoading.ERROR_HANDLE_DISK_FULL), "Not enough storage space. Free some space and try again." },
        { "ignored", new IOException("Connection Reset"), "connection reset" },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void Error_texts_recognise_a_full_disk(string? error, Exception? exception, string expected)
        => Assert.Equal(expected, HULoading.ErrorText(error, exception));

    [Fact]
    public void The_error_alert_has_one_button_that_quits()
    {
        int exits = 0;
        // A call with code 0 adds 1 and any other code adds 100, so a total of exactly 1 proves a
        // single exit with code 0.
        UIServices.Exit = code => exits += code == 0 ? 1 : 100;
        HULoading.Open();
        HULoading.AlertUpdateError("Timeout");

        // Single also fails if more than one alert was added.
        var alert = GRoot.Instance!.Children.OfType<UI_Alert>().Single();
        Assert.Equal(1, alert.m_layout.SelectedIndex);
        Assert.False(alert.m_btnClose.Visible);
        Assert.False(alert.m_btnRight.IsShown);
        Assert.Equal("OK", alert.m_btnLeft.Title);
        Assert.Equal("timeout", alert.m_content.Text);

        alert.m_btnLeft.FireClick();
        Assert.Equal(1, exits);
        Assert.Contains("Delayed Quit", Logs);
    }

    [Theory]
    [InlineData("Android", "GPStore")]
    [InlineData("IPhonePlayer", "APPStore")]
    [InlineData("WindowsPlayer", null)]
    public void The_forced_update_dialog_opens_the_store_of_the_platform(string platform, string? key)
    {
        var opened = new List<string>();
        var conversations = new List<string>();
        UIServices.Platform = () => platform;
        // Echoes the key, so the opened address shows which stage value was looked up.
        UIServices.StageValue = k => "store:" + k;
        UIServices.OpenBrowser = opened.Add;
        UIServices.ShowConversation = (id, title, _) => conversations.Add(title);
        HULoading.Open();
        HULoading.AlertUpdateApp();

        var alert = GRoot.Instance!.Children.OfType<UI_Alert>().Single();
        Assert.Equal("Go to update app!", alert.m_content.Text);
        alert.m_btnLeft.FireClick();
        alert.m_btnRight.FireClick();

        // A platform without a store key opens nothing, yet the right button still starts the
        // conversation there.
        Assert.Equal(key == null ? [] : ["store:" + key], opened);
        Assert.Equal(["The Thornhold"], conversations);
        Assert.Equal("Contact GM", alert.m_btnRight.Title);
    }

    [Fact]
    public void ReLogin_checks_again_and_removes_its_alert()
    {
        int checks = 0;
        UIServices.CheckUpdate = () => checks++;
        HULoading.Open();
        HULoading.AlertLoginFailed("500");

        var alert = GRoot.Instance!.Children.OfType<UI_Alert>().Single();
        Assert.Equal("Could not reach the server. Check your connection and try again. errCode:500", alert.m_content.Text);
        alert.m_btnLeft.FireClick();

        Assert.Equal(1, checks);
        // The button both repeats the check and takes the alert off the root, so a new failure
        // does not stack on an old alert.
        Assert.Empty(GRoot.Instance.Children.OfType<UI_Alert>());
    }

    [Fact]
    public void Operations_on_a_closed_screen_show_nothing_but_are_recorded()
    {
        HULoading.SetLoadingTipUp("x");
        HULoading.AlertUpdateApp();
        HULoading.AlertUpdateError("Disk full");
        Assert.Equal(0, GRoot.Instance!.NumChildren);
        // The calls are recorded even without an open screen, and the error is recorded as the
        // text a player would read, not as the raw "Disk full".
        Assert.Equal(["SetLoadingTipUp x", "AlertUpdateApp", "AlertUpdateError Not enough storage space. Free some space and try again."], HULoading.Calls);
    }

    [Fact]
    public void The_record_of_calls_keeps_the_latest_and_stays_bounded()
    {
        // A big version list checked over and over reports one progress call per entry.
        for (int i = 1; i <= 30_001; i++)
            HULoading.SetFileCheckPercent(i, 30_001);
        // The 30,001 calls exceed the bound of 10,000, so old entries must have been dropped, and
        // the next two checks show that the newest ones survive in order.
        Assert.InRange(HULoading.Calls.Count, 1, 10_000);
        Assert.Equal("SetFileCheckPercent 30001/30001", HULoading.Calls[^1]);
        Assert.Equal("SetFileCheckPercent 30000/30001", HULoading.Calls[^2]);
    }

    [Fact]
    public void Opening_twice_in_arabic_mirrors_the_background_and_the_tip_once()
    {
        UIServices.SystemLanguage = () => "Arabic";
        HULoading.Open();
        HULoading.Open();

        var screen = HULoading.ins!;
        Assert.Equal(1, GRoot.Instance!.Children.Count(c => c is UI_HotUpdate));
        // The children at 0 and 3 are turned about their middle, and the one at 2 must stay
        // unturned.
        foreach (var index in new[] { 0, 3 })
        {
            Assert.Equal(180, screen.GetChildAt(index).RotationY);
            Assert.Equal(0.5f, screen.GetChildAt(index).PivotX);
        }
        Assert.Equal(0, screen.GetChildAt(2).RotationY);
        // The local origin is the left edge. Turning a 750 wide child by 180 degrees about its
        // centre at 375 carries that edge to x = 750, so the picture still covers the screen.
        Assert.Equal(new System.Numerics.Vector2(750, 0), screen.GetChildAt(0).LocalToGlobal(default));
    }

    [Fact]
    public void The_screen_is_full_screen_with_the_shipped_background_and_the_call_record()
    {
        HULoading.Open();
        HULoading.SetLoadingTipUp("init sdk");
        HULoading.SetLoadingTip("check_version");

        Assert.Equal(750, HULoading.ins!.Width);
        Assert.NotNull(HULoading.ins.m_bg.Texture);
        Assert.Equal("Checking version...", HULoading.ins.m_tip.Text);
        // The record holds the tip's key, while the widget above shows the text looked up for it.
        Assert.Equal(["Open", "SetLoadingTipUp init sdk", "SetLoadingTip check_version"], HULoading.Calls);
    }
}
