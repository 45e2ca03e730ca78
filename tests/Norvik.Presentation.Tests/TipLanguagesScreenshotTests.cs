/*
 * Draws one tip for each distinct language value of the tip table, plus a fixed Thai line, as rows
 * of text on a dark background, and compares the frame with a reference picture. Positions use the
 * 750 x 1334 design size, which the stage scales to the window.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

/// <summary>One tip in every language of the tip table, and Thai, drawn in the real window.</summary>
public sealed class TipLanguagesScreenshotTests : ScreenTestBase
{
    [Fact]
    public void Every_tip_language_and_thai_draw_with_the_shipped_fonts()
    {
        ScreenCapture.NewStage();
        var background = new GGraph();
        background.DrawRect(750, 1334, 0, UIColor.Black, new UIColor(32, 36, 48));
        GRoot.Instance!.AddChild(background);
        var lines = LoadingTip.languages.DistinctBy(l => l.Value).Select(l =>
        {
            // GetTip takes no language, so the hook is set before each call.
            UIServices.SystemLanguage = () => l.Key;
            return l.Value + ": " + LoadingTip.GetTip("download_files");
        }).Append("th: ภาษาไทย").ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = new GTextField { Text = lines[i], WordWrap = true, TextFormat = new TextFormat { Size = 26, Color = UIColor.White } };
            text.SetSize(710, 100);
            // Row 0 starts at y 30 and row 11 at 1185, the last that fits in 1334.
            text.SetXY(20, 30 + i * 105);
            GRoot.Instance.AddChild(text);
        }
        ScreenCapture.AssertMatches("tips_all_languages");
    }
}
