/*
 * Covers the FUIUtils helpers for the in-game console and for quitting, and the EmojiMgr
 * conversions between code points, hexadecimal sprite names and text. The console tests feed
 * HandleLog directly and read the stored lines back. The quit tests replace the UIServices hooks
 * with steps that write to a list, so the order of the shutdown can be compared as a whole.
 */
using Msg;
using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public sealed class UtilityTests : ScreenTestBase
{
    [Fact]
    public void The_console_keeps_the_newest_50_ordinary_lines_and_drops_other_kinds()
    {
        for (int i = 1; i <= 51; i++)
            FUIUtils.HandleLog("line " + i, "stack", LogType.Log);
        FUIUtils.HandleLog("warn", "", LogType.Warning);
        FUIUtils.HandleLog("boom", "", LogType.Exception);

        var lines = FUIUtils.GetConsole();
        Assert.Equal(50, lines.Count);
        Assert.Equal("line 51", lines[0]);
        Assert.Equal("line 2", lines[^1]);
        // Warnings and exceptions reach neither list.
        Assert.Empty(FUIUtils.GetErrorConsole());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void ClearLog_clears_the_ordinary_lines_only_for_type_1(int type, bool clearsOrdinary)
    {
        FUIUtils.HandleLog("a", "", LogType.Log);
        FUIUtils.HandleLog("e", "", LogType.Error);
        FUIUtils.ClearLog(type);
        Assert.Equal(clearsOrdinary, FUIUtils.GetConsole().Count == 0);
        // Type 1 leaves the error lines alone, and the other tested types clear only those.
        Assert.Equal(!clearsOrdinary, FUIUtils.GetErrorConsole().Count == 0);
    }

    [Fact]
    public void Quitting_stops_the_game_swaps_in_the_quit_scene_then_saves_and_exits_with_0()
    {
        var steps = new List<string>();
        UIServices.StopGameService = () => steps.Add("stop");
        // Calling done at once runs whatever waits for the new scene inside QuitGame, so the list
        // is complete when it returns.
        UIServices.ReplaceScene = (name, done) => { steps.Add("scene " + name); done(); };
        UIServices.SavePreferences = () => steps.Add("save");
        UIServices.Exit = code => steps.Add("exit " + code);

        FUIUtils.QuitGame();

        Assert.Equal(["stop", "scene quit", "save", "exit 0"], steps);
        Assert.Equal(["退出游戏", "Delayed Quit"], Logs);
    }

    [Fact]
    public void A_failing_exit_is_logged()
    {
        UIServices.Exit = _ => throw new InvalidOperationException("no exit here");
        FUIUtils.QuitApplication();
        // Only the start is compared, because the exception's text goes on with a stack trace.
        Assert.StartsWith("GameClientServices :: Quit has exception System.InvalidOperationException: no exit here", Logs[^1]);
    }

    [Fact]
    public void AddEmoji_looks_the_sprite_up_by_lower_case_hexadecimal_and_refuses_duplicates()
    {
        TestPackages.AddBag();
        var emoji = EmojiMgr.getInstance();
        emoji.AddEmoji(0x1F600, "Bag", "ignored");
        emoji.AddEmoji(0x1F601, "Bag", "ignored");
        emoji.AddEmoji(0x1F600, "NoSuchPackage", "ignored");

        // Only the first of the three calls finds a sprite. A missing sprite or package is skipped
        // without an exception, even for a code already registered.
        Assert.Equal("pkg:Bag/1f600", Assert.Single(emoji.GetEmoji()).Value);
        Assert.Throws<ArgumentException>(() => emoji.AddEmoji(0x1F600, "Bag", "again"));
        Assert.Equal([new RichTextRun("", ImageUrl: "pkg:Bag/1f600")], emoji.Parser.Parse("\U0001F600"));
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so reading a single char would give half of a surrogate
    /// pair instead of 1f600.
    /// </summary>
    [Theory]
    [InlineData("\U0001F600", "1f600")]
    [InlineData("\U0001F600 and more", "1f600")]
    [InlineData("A", "41")]
    public void EmojiTo16String_reads_the_whole_first_code_point(string text, string expected)
        => Assert.Equal(expected, EmojiMgr.EmojiTo16String(text));

    [Fact]
    public void TextInputAddEmoji_replaces_the_selection_with_the_character()
    {
        var input = new GTextInput { Text = "hi there" };
        // Start 3 and length 5 select "there", which leaves "hi " in front of the emoji.
        input.SetSelection(3, 5);
        EmojiMgr.getInstance().TextInputAddEmoji(input, "1f600");

        Assert.Equal("hi \U0001F600", input.Text);
        Assert.Equal("\U0001F600", EmojiMgr.GetEmojiByResName("1F600"));
        // The name is parsed as hexadecimal in either letter case, so a name with other letters is
        // refused.
        Assert.Throws<FormatException>(() => EmojiMgr.GetEmojiByResName("smile"));
    }
}
