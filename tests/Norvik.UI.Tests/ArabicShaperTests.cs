/*
 * Checks how Arabic letters get their joined forms and how they are put in display order. Shape
 * picks the forms and keeps reading order, ToVisual also reverses the result, and
 * ReorderRightToLeftRuns turns only the Arabic runs of a left-to-right line. The last test follows
 * one word through the layout of a GTextField.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class ArabicShaperTests
{
    public static TheoryData<string, int[]> Phrases => new()
    {
        // "marhaba": meem initial, reh final, hah initial, beh medial, alef final.
        { "مرحبا", [0xFEE3, 0xFEAE, 0xFEA3, 0xFE92, 0xFE8E] },
        // lam + alef becomes one ligature; isolated after a non-joining start.
        { "لا", [0xFEFB] },
        // "salam": seen initial, lam+alef final ligature, meem isolated.
        { "سلام", [0xFEB3, 0xFEFC, 0xFEE1] },
        // non-joining letters next to each other stay isolated.
        { "دار", [0xFEA9, 0xFE8D, 0xFEAD] },
    };

    [Theory]
    [MemberData(nameof(Phrases))]
    public void Letters_take_their_joined_forms(string text, int[] expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(text.Select(c => (int)c).ToArray()));
    }

    [Fact]
    public void Display_order_is_right_to_left_with_numbers_kept_left_to_right()
    {
        var visual = ArabicShaper.ToVisual("مرحبا 123");
        Assert.Equal("123 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3", visual);
    }

    [Fact]
    public void Arabic_inside_a_left_to_right_line_is_reversed_as_a_run()
    {
        // The run includes the space between the Arabic letters but ends before the exclamation
        // mark, so only the middle part is turned round.
        var items = "ar: \uFEE3\uFE8E \uFEAD!".Select(c => (int)c).ToList();
        ArabicShaper.ReorderRightToLeftRuns(items, c => c);
        Assert.Equal("ar: \uFEAD \uFE8E\uFEE3!", string.Concat(items.Select(c => (char)c)));
    }

    [Fact]
    public void A_text_object_lays_an_arabic_line_out_right_to_left()
    {
        // The class has no base that resets the shared FontManager, so the test clears it before
        // and after itself.
        FontManager.Clear();
        // The range runs from U+FE70 to U+FEFE and so covers the joined forms that the shaper puts
        // out.
        FontManager.AddFallback(new FixedFont("arabic", 0.5f, Enumerable.Range(0xFE70, 0x8F).Append(' ')));
        try
        {
            var text = new GTextField { Text = "مرحبا", FontSize = 20 };
            text.SetSize(200, 40);
            var line = text.Lines.Single();
            Assert.True(line.RightToLeft);
            Assert.Equal([0xFE8E, 0xFE92, 0xFEA3, 0xFEAE, 0xFEE3], line.Elements.Select(e => e.Codepoint));
            // Five glyphs of 20 * 0.5 = 10 px take 50 px, so a line set against the right edge of
            // 200 starts at 150.
            Assert.Equal(150, line.Elements[0].X);
        }
        finally
        {
            FontManager.Clear();
        }
    }
}
