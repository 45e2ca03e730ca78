/*
 * Draws one row per distinct language value of the tip table, plus a Thai row, on a dark
 * background and compares the frame with the reference picture tips_all_languages.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

/// <summary>One tip in every language of the tip table, and a script no shipped font has, drawn in the real window.</summary>
public sealed class TipLanguagesScreenshotTests : ScreenTestBase
{
    [Fact]
    public void Every_tip_language_draws_and_a_missing_script_shows_the_fallback_mark()
    {
        ScreenCapture.NewStage();
        var background = new GGraph();
        background.DrawRect(750, 1334, 0, UIColor.Black, new UIColor(32, 36, 48));
        GRoot.Instance!.AddChild(background);
        // DistinctBy keeps the first key of each language value. Each step sets SystemLanguage
        // just before GetTip is called, and ToList runs the steps once, in order.
        var lines = LoadingTip.languages.DistinctBy(l => l.Value).Select(l =>
        {
            UIServices.SystemLanguage = () => l.Key;
            return l.Value + ": " + LoadingTip.GetTip("download_files");
        }).Append("th: ภาษาไทย").ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = new GTextField { Text = lines[i], WordWrap = true, TextFormat = new TextFormat { Size = 26, Color = UIColor.White } };
            text.SetSize(710, 100);
            // Rows are 100 high and 105 apart, so they do not overlap: row 0 starts at 30, row 2
            // at 240.
            text.SetXY(20, 30 + i * 105);
            GRoot.Instance.AddChild(text);
        }
        ScreenCapture.AssertMatches("tips_all_languages");
    }
}
