/*
 * Tests how a tip's text is chosen from a JSON table by language and id. The first test feeds a
 * small table through the static TableSource hook, the second walks the shipped languages; both
 * set the system language through a static hook on UIServices.
 */
namespace Norvik.Presentation.Tests;

public class LoadingTipTests : ScreenTestBase
{
    /// <summary>
    /// Id "a" appears twice and the later entry must win, hence "A2" and not "A". Id "b" has no
    /// English text, so Korean yields the id "b" even though a Chinese text exists.
    /// </summary>
    private const string Table = """
    [ { "id": "a", "cn": "甲", "en": "A" },
      { "id": "b", "cn": "乙" },
      { "id": "a", "cn": "甲2", "en": "A2", "ar": "ا" } ]
    """;

    [Theory]
    [InlineData("Korean", "a", "A2")]
    [InlineData("Chinese", "a", "甲2")]
    [InlineData("ChineseSimplified", "b", "乙")]
    [InlineData("English", "b", "b")]
    [InlineData("Korean", "b", "b")]
    [InlineData("Klingon", "a", "A2")]
    [InlineData("Arabic", "a", "ا")]
    [InlineData("English", "missing", "missing")]
    public void Tips_fall_back_to_english_then_to_the_id(string language, string id, string expected)
    {
        LoadingTip.TableSource = () => Table;
        UIServices.SystemLanguage = () => language;
        Assert.Equal(expected, LoadingTip.GetTip(id));
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("en")]
    [InlineData("tw")]
    [InlineData("fr")]
    [InlineData("gr")]
    [InlineData("ru")]
    [InlineData("pt")]
    [InlineData("jp")]
    [InlineData("kr")]
    [InlineData("vi")]
    [InlineData("ar")]
    public void The_shipped_table_has_every_tip_in_every_language(string code)
    {
        // Looks the language name up by its code; First throws if no language maps to that code.
        var language = LoadingTip.languages.First(l => l.Value == code).Key;
        UIServices.SystemLanguage = () => language;
        // GetTip returns the id itself when it finds no text, so a result equal to the id means
        // the lookup failed.
        foreach (var id in new[] { "check_version", "download_versionlist", "gen_versionlist", "download_files", "check_trans", "start_pre_trans", "start_hotupdate", "save_version", "login_failed", "disk_memory_not_enough_tip", "Ui_button_confirm2" })
            Assert.NotEqual(id, LoadingTip.GetTip(id));
    }
}
