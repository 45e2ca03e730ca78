/*
 * Covers the way from markup to styled runs, the layout of runs into lines, the choice of fonts
 * and the editing of a text input. Most layout checks rest on the fixed font of UITestBase, whose
 * glyphs are half the font size wide, and read the result from Lines; Chars turns a line back into
 * a string.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class TextTests : UITestBase
{
    /// <summary>
    /// Malformed markup stays literal: a bad colour keeps both of its tags as text, and so does a
    /// closing tag with no opening one. An unclosed "[b]" applies up to the end.
    /// </summary>
    public static TheoryData<string, RichTextRun[]> MarkupCases => new()
    {
        { "plain", [new("plain")] },
        { "a[color=#ff0000]red[/color]b", [new("a"), new("red", Color: new UIColor(255, 0, 0)), new("b")] },
        { "[size=30][b]big[/b][/size]", [new("big", Size: 30, Bold: true)] },
        { "[url=shop]go[/url]", [new("go", Link: "shop")] },
        { "x[img]pkg:Bag/dot[/img]y", [new("x"), new("", ImageUrl: "pkg:Bag/dot"), new("y")] },
        { "[color=nope]a[/color]", [new("[color=nope]a[/color]")] },
        { "[b]open", [new("open", Bold: true)] },
        { "a [ b ] c", [new("a [ b ] c")] },
        { "[/b]x", [new("[/b]x")] },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void Markup_becomes_styled_runs(string text, RichTextRun[] expected)
    {
        Assert.Equal(expected, new RichTextParser().Parse(text));
    }

    [Fact]
    public void Emoji_characters_become_inline_pictures_including_surrogate_pairs()
    {
        // The key is the whole code point, so the two UTF-16 chars of the emoji must give one
        // picture, not two.
        var parser = new RichTextParser { Emojies = new Dictionary<uint, string> { [0x1F600] = "pkg:Bag/1f600" } };
        Assert.Equal([new("hi "), new("", ImageUrl: "pkg:Bag/1f600"), new("!")], parser.Parse("hi \U0001F600!"));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_alignment_places_each_line()
    {
        var text = new GTextField { WordWrap = true, Text = "aaaa bbbb cccc", Align = AlignType.Right };
        text.SetSize(80, 200);
        // At 10 px per character, "aaaa bbbb" needs 90 px and doesn't fit into 80, so each word
        // gets its own line.
        text.FontSize = 20; // 10 px per character

        Assert.Equal(["aaaa", "bbbb", "cccc"], text.Lines.Select(Chars));
        // Right alignment starts a 40 px word at 80 - 40; the space at the break takes no room.
        Assert.Equal(40, text.Lines[0].Elements[0].X);
    }

    [Fact]
    public void A_word_longer_than_the_width_breaks_inside_and_auto_size_fits_the_text()
    {
        var text = new GTextField { WordWrap = true, Text = "abcdefghijkl", FontSize = 20 };
        text.SetSize(100, 10);
        Assert.Equal(["abcdefghij", "kl"], text.Lines.Select(Chars));

        var label = new GTextField { AutoSize = AutoSizeType.Both, Text = "abc\nde", FontSize = 20 };
        // Reading Lines first has the text laid out before the width is checked: "abc", the wider
        // line, takes 3 * 10 px.
        _ = label.Lines;
        Assert.Equal(30, label.Width);
        Assert.Equal(2, label.Lines.Count);
    }

    [Fact]
    public void Characters_come_from_the_fallback_chain_and_unknown_ones_show_the_missing_mark()
    {
        var cjk = new FixedFont("cjk", 1, [0x4E2D]);
        FontManager.AddFallback(cjk);
        // The font's own name differs from the registered one, so the checks below can tell it
        // from the "fixed" fallback, which covers the same characters.
        FontManager.RegisterFont(FixedFont.Latin("Arvo-file"), "Arvo");
        var text = new GTextField { Text = "A中\u0E01", TextFormat = new TextFormat { Font = "Arvo", Size = 20 } };

        var elements = text.Lines.Single().Elements;

        Assert.Equal("Arvo-file", elements[0].Font!.Name);
        Assert.Same(cjk, elements[1].Font);
        Assert.Equal(0x0E01, elements[2].Codepoint);
        // No font covers U+0E01, so the element keeps its code point but takes the mark's glyph,
        // from the text's own font rather than a fallback.
        Assert.Equal((0x25A1u, "Arvo-file"), (elements[2].Glyph, elements[2].Font!.Name));
    }

    [Fact]
    public void A_mirrored_text_keeps_its_letters_in_reading_order()
    {
        var text = new GTextField { Text = "ab", FontSize = 20 };
        text.SetSize(100, 30);
        text.SetPivot(0.5f, 0);
        Root.AddChild(text);
        var plain = Stage.Instance!.Render(new HeadlessUIRenderer()).Batches.SelectMany(b => b.Quads).Select(q => q.TopLeft.X).ToList();
        text.RotationY = 180;
        var mirrored = Stage.Instance.Render(new HeadlessUIRenderer()).Batches.SelectMany(b => b.Quads).Select(q => q.TopLeft.X).ToList();
        // The half turn maps the 100 px box onto itself. Plainly mirrored glyphs would have their
        // left corners at 100 and 90 instead of 0 and 10.
        Assert.Equal(plain, mirrored);
    }

    [Fact]
    public void Text_input_replaces_its_selection_and_deletes_whole_surrogate_pairs()
    {
        var input = new GTextInput { Text = "hello world" };
        var changes = new List<string>();
        input.OnChanged.Add(c => changes.Add((string)c.Data!));

        input.SetSelection(6, 5);
        input.ReplaceSelection("\U0001F600");
        Assert.Equal("hello \U0001F600", input.Text);
        // Positions count UTF-16 chars: 6 before the selection plus 2 for the emoji. One backward
        // delete then removes both.
        Assert.Equal(8, input.CaretPosition);

        input.DeleteBackward();
        Assert.Equal("hello ", input.Text);
        Assert.Equal(["hello \U0001F600", "hello "], changes);
    }

    private static string Chars(TextLine line) => string.Concat(line.Elements.Select(e => char.ConvertFromUtf32(e.Codepoint)));
}
