using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

/// <summary>Lines in visual order and where they break; the glyphs' own shapes are the screenshot tests' part.</summary>
public class TextOrderTests : UITestBase
{
    private static string Visual(GTextField text, int line = 0) => string.Concat(text.Lines[line].Elements.Select(e => char.ConvertFromUtf32(e.Codepoint)));

    [Theory]
    [InlineData("abc אבג def", "abc גבא def", false)]
    [InlineData("אבג abc דהו", "והד abc גבא", true)]
    [InlineData("Castle قلعة 北方 1.0", "Castle ةعلق 北方 1.0", false)]
    // In an Arabic paragraph the number follows Arabic rules; its brackets show mirrored (the shaper's glyphs).
    [InlineData("جار (12%)", ")%12( راج", true)]
    [InlineData("abc (אבג) def", "abc (גבא) def", false)]
    public void A_line_is_shown_in_the_order_of_the_bidirectional_algorithm(string text, string shown, bool rightToLeft)
    {
        var field = new GTextField { Text = text, FontSize = 20 };
        field.SetSize(600, 40);
        Assert.Equal(shown, Visual(field));
        Assert.Equal(rightToLeft, field.Lines[0].RightToLeft);
    }

    [Fact]
    public void Thai_wraps_between_words_though_it_has_no_spaces()
    {
        // "ภาษาไทย" + "ง่าย" (Thai is easy): the line breaking rules know the words.
        var field = new GTextField { Text = "ภาษาไทยง่าย", FontSize = 20, WordWrap = true };
        field.SetSize(75, 100);
        Assert.Equal(["ภาษาไทย", "ง่าย"], Enumerable.Range(0, field.Lines.Count).Select(i => Visual(field, i)));
    }
}
