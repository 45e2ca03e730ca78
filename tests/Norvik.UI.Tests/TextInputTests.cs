using System.Numerics;
using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class TextInputTests : UITestBase
{
    private GTextInput Field(string text = "")
    {
        var input = new GTextInput { Text = text, PromptText = "Your name", MaxLength = 8 };
        input.SetSize(200, 40);
        input.SetXY(10, 10);
        Root.AddChild(input);
        return input;
    }

    private double _time;

    /// <summary>A press and release at <paramref name="after"/> seconds past the last one.</summary>
    private void Click(float x, float y, double after = 1)
    {
        _time += after;
        Stage.Instance!.HandlePointer(new Vector2(x, y), true, _time);
        Stage.Instance.HandlePointer(new Vector2(x, y), false, _time);
    }

    /// <summary>A press and a release elsewhere, with the button held over the frames between.</summary>
    private void Drag(float fromX, float toX, float y = 20)
    {
        _time += 1;
        Stage.Instance!.HandlePointer(new Vector2(fromX, y), true, _time);
        Stage.Instance.HandlePointer(new Vector2((fromX + toX) / 2, y), true, _time + 0.02);
        Stage.Instance.HandlePointer(new Vector2(toX, y), true, _time + 0.04);
        Stage.Instance.HandlePointer(new Vector2(toX, y), false, _time + 0.06);
    }

    /// <summary>A press after the frame's first <paramref name="typedBefore"/> typed characters (all of them by default).</summary>
    private static KeyPress P(Key key, int typedBefore = int.MaxValue) => new(key, typedBefore);

    private static KeyPress Shift(Key key, int typedBefore = int.MaxValue) => new(key, typedBefore, KeyModifiers.Shift);

    private static KeyPress Ctrl(Key key, int typedBefore = int.MaxValue) => new(key, typedBefore, KeyModifiers.Control);

    /// <summary>
    /// A text with its selection marked: "|" where the caret stands, "[" where the selection's anchor stays
    /// (no "[": nothing is selected). "Co[mma|nder" has "mma" selected, the caret after it.
    /// </summary>
    private static (string Text, int Anchor, int Caret) Parse(string marked)
    {
        var text = new System.Text.StringBuilder();
        int anchor = -1, caret = 0;
        foreach (char c in marked)
        {
            if (c == '[')
                anchor = text.Length;
            else if (c == '|')
                caret = text.Length;
            else
                text.Append(c);
        }
        return (text.ToString(), anchor < 0 ? caret : anchor, caret);
    }

    private static string Marked(GTextInput input)
    {
        int caret = input.CaretPosition;
        int anchor = caret == input.SelectionEnd ? input.SelectionStart : input.SelectionEnd;
        var text = input.Text.Insert(caret, "|");
        return anchor == caret ? text : text.Insert(anchor > caret ? anchor + 1 : anchor, "[");
    }

    private GTextInput FocusedField(string marked, bool password = false)
    {
        var (text, anchor, caret) = Parse(marked);
        var input = Field(text);
        input.DisplayAsPassword = password;
        Click(20, 20);
        input.SetSelection(anchor, caret - anchor);
        return input;
    }

    public static TheoryData<string, string, KeyPress[], string> Edits => new()
    {
        // start (selection marked), typed, keys, expected (selection marked)
        { "|", "Rowan", [], "Rowan|" },
        { "Rowan|", "", [P(Key.Backspace), P(Key.Backspace)], "Row|" },
        { "Rowan|", "", [P(Key.Home), P(Key.Delete)], "|owan" },
        { "Rowan|", "X", [P(Key.Left), P(Key.Left)], "Rowa|nX" },
        { "|Rowan", "", [P(Key.End), P(Key.Right)], "Rowan|" },
        { "Ro\U0001F600|", "", [P(Key.Left), P(Key.Backspace)], "R|\U0001F600" },
        { "Rowan|", "the Bold", [], "Rowan|" },
        // Past the maximum length (8) a text can still be cut down, not lengthened.
        { "Commander|", "", [P(Key.Backspace)], "Commande|" },
        { "[Comm|ander", "Ilse", [], "Ilse|ander" },
        { "Commander|", "s", [], "Commander|" },
        { "Ab|", "c\nd", [], "Abcd|" },
        // Keys and typing in one frame apply in the order they happened.
        { "Rowan|", "Ysolde", [P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0)], "Ysolde|" },
        { "|", "ab", [P(Key.Backspace, 1)], "b|" },
        { "Ro|", "wn", [P(Key.Home, 0), P(Key.End, 1)], "wRon|" },
        // Ctrl+A selects all, so the new name replaces the old one.
        { "Commander|", "Ilse", [Ctrl(Key.A, 0)], "Ilse|" },
        { "Comm|ander", "", [Ctrl(Key.A)], "[Commander|" },
        { "|", "ab", [Ctrl(Key.A, 1)], "b|" },
        { "Rowan|", "", [P(Key.A), P(Key.C), P(Key.X)], "Rowan|" },
        // Shift extends the selection from its anchor, across it too.
        { "Rowan|", "", [Shift(Key.Left), Shift(Key.Left)], "Row|an[" },
        { "Ro|wan", "", [Shift(Key.End)], "Ro[wan|" },
        { "Ro|wan", "", [Shift(Key.Home)], "|Ro[wan" },
        { "Ro[wa|n", "", [Shift(Key.Left), Shift(Key.Left), Shift(Key.Left)], "R|o[wan" },
        { "Ro[wa|n", "", [Shift(Key.Right), Shift(Key.Right)], "Ro[wan|" },
        { "[Commander|", "", [Shift(Key.Left)], "[Commande|r" },
        { "R|\U0001F600b", "", [Shift(Key.Right)], "R[\U0001F600|b" },
        // Without Shift a move ends the selection: Left and Right at its ends, Home and End where they go.
        { "Ro[wa|n", "", [P(Key.Left)], "Ro|wan" },
        { "Ro[wa|n", "", [P(Key.Right)], "Rowa|n" },
        { "Ro|wa[n", "", [P(Key.End)], "Rowan|" },
        // Typing, Backspace and Delete replace the selection.
        { "Ro[wa|n", "X", [], "RoX|n" },
        { "[Rowan|", "", [P(Key.Backspace)], "|" },
        { "Ro|wa[n", "", [P(Key.Delete)], "Ro|n" },
        // Control with Left and Right jumps a word (spaces skipped), with Shift too.
        { "Rowan the Bold|", "", [Ctrl(Key.Left)], "Rowan the |Bold" },
        { "Rowan the Bold|", "", [Ctrl(Key.Left), Ctrl(Key.Left)], "Rowan |the Bold" },
        { "Row|an the Bold", "", [Ctrl(Key.Right), Ctrl(Key.Right)], "Rowan the| Bold" },
        { "|Rowan the", "", [new KeyPress(Key.Right, int.MaxValue, KeyModifiers.Control | KeyModifiers.Shift)], "[Rowan| the" },
        // Control with Backspace and Delete removes a word; a selection goes as without Control.
        { "Rowan the |Bold", "", [Ctrl(Key.Backspace)], "Rowan |Bold" },
        { "Rowan |the Bold", "", [Ctrl(Key.Delete)], "Rowan | Bold" },
        { "Ro[wan| the", "", [Ctrl(Key.Backspace)], "Ro| the" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_focused_input_takes_typed_text_and_editing_keys(string start, string typed, KeyPress[] keys, string expected)
    {
        var input = FocusedField(start);
        Stage.Instance!.HandleKeyboard(typed, keys);
        Assert.Equal(expected, Marked(input));
    }

    public static TheoryData<string, bool, KeyPress[], string, string> ClipboardEdits => new()
    {
        // start (selection marked), password, keys, expected text (selection marked), clipboard after (it starts as "old")
        { "Co[mma|nder", false, [Ctrl(Key.C)], "Co[mma|nder", "mma" },
        { "Co|mma[nder", false, [Ctrl(Key.X)], "Co|nder", "mma" },
        { "Comm|ander", false, [Ctrl(Key.C), Ctrl(Key.X)], "Comm|ander", "old" },
        { "Rowan|", false, [Ctrl(Key.A), Ctrl(Key.X)], "|", "Rowan" },
        // A password never reaches the clipboard.
        { "[secret|", true, [Ctrl(Key.C), Ctrl(Key.X)], "[secret|", "old" },
    };

    [Theory]
    [MemberData(nameof(ClipboardEdits))]
    public void Copy_and_cut_put_the_selection_on_the_clipboard(string start, bool password, KeyPress[] keys, string expected, string clipboard)
    {
        var board = new MemoryClipboard { Text = "old" };
        Stage.Instance!.Clipboard = board;
        var input = FocusedField(start, password);
        Stage.Instance.HandleKeyboard("", keys);
        Assert.Equal((expected, clipboard), (Marked(input), board.Text));
    }

    public static TheoryData<string, float, float, string> Drags => new()
    {
        // text, from x, to x (12 px letters from x 10), expected selection
        { "Rowan", 12, 47, "[Row|an" },
        { "Rowan", 47, 12, "|Row[an" },
        { "Rowan", 30, 205, "Ro[wan|" },
        { "Rowan", 26, 26, "R|owan" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_with_the_button_held_selects(string text, float fromX, float toX, string expected)
    {
        var input = Field(text);
        Drag(fromX, toX);
        Assert.Equal(expected, Marked(input));
    }

    public static TheoryData<string, bool, double, string> DoubleClicks => new()
    {
        // text, password, seconds between the clicks at x 88 ("the", from x 82), expected selection
        { "Rowan the Bold", false, 0.2, "Rowan [the| Bold" },
        { "Rowan the Bold", false, 0.9, "Rowan t|he Bold" },
        { "(-) ok", false, 0.2, "(-) [ok|" },
        { "s3cret", true, 0.2, "[s3cret|" },
    };

    [Theory]
    [MemberData(nameof(DoubleClicks))]
    public void A_double_click_selects_the_word(string text, bool password, double between, string expected)
    {
        var input = Field(text);
        input.MaxLength = 0;
        input.DisplayAsPassword = password;
        Click(88, 20);
        Click(88, 20, between);
        Assert.Equal(expected, Marked(input));
    }

    [Fact]
    public void A_press_with_shift_extends_the_selection_to_the_pointer()
    {
        var input = Field("Rowan");
        Click(12, 20);
        _time += 1;
        Stage.Instance!.HandlePointer(new Vector2(47, 20), true, _time, extendSelection: true);
        Stage.Instance.HandlePointer(new Vector2(47, 20), false, _time);
        Assert.Equal("[Row|an", Marked(input));
    }

    [Fact]
    public void A_third_click_places_the_caret_again()
    {
        var input = Field("Rowan the Bold");
        Click(88, 20);
        Click(88, 20, 0.2);
        Click(88, 20, 0.2);
        Assert.Equal("Rowan t|he Bold", Marked(input));
    }

    [Fact]
    public void A_click_gives_the_focus_a_click_elsewhere_takes_it_and_enter_submits()
    {
        var input = Field();
        var changes = new List<string>();
        var submits = new List<string>();
        input.OnChanged.Add(c => changes.Add((string)c.Data!));
        input.OnSubmit.Add(c => submits.Add((string)c.Data!));

        Stage.Instance!.HandleKeyboard("ignored", []);
        Assert.Equal("", input.Text);
        Assert.Equal("Your name", string.Concat(input.Lines[0].Elements.Select(e => (char)e.Codepoint)));

        Click(20, 20);
        Assert.True(input.IsFocused);
        Assert.Empty(input.Lines[0].Elements);
        Stage.Instance.HandleKeyboard("Ada", [new KeyPress(Key.Enter, 3)]);
        Assert.Equal(["Ada"], changes);
        Assert.Equal(["Ada"], submits);

        Click(400, 400);
        Assert.False(input.IsFocused);
        Stage.Instance.HandleKeyboard("x", [new KeyPress(Key.Backspace, 1)]);
        Assert.Equal("Ada", input.Text);
    }

    [Fact]
    public void An_input_from_a_package_takes_its_prompt_length_and_password_mode()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        var input = UIPackage.CreateObject("Bag", "BagView")!.AsCom!.GetChild("search")!.AsTextInput!;
        Assert.Equal(("Code", 6, true), (input.PromptText, input.MaxLength, input.DisplayAsPassword));
    }

    [Theory]
    [InlineData(12, 0)]   // left of the first letter
    [InlineData(26, 1)]   // right of the first letter's middle (12 px letters from x 10)
    [InlineData(205, 5)]  // past the end
    public void A_click_puts_the_caret_at_the_nearest_boundary(float x, int caret)
    {
        var input = Field("Rowan");
        Click(x, 20);
        Assert.Equal(caret, input.CaretPosition);
    }

    [Theory]
    [InlineData("Ro|wan", 34)]
    [InlineData("Rowan|", 70)]
    [InlineData("Ro |", 46)]   // after a space just typed
    [InlineData("|", 10)]
    public void The_caret_stands_before_the_character_after_it(string marked, float x)
    {
        FocusedField(marked);
        var caret = Stage.Instance!.Render(new HeadlessUIRenderer()).Batches.Last().Quads.Last();
        Assert.Equal(x, caret.TopLeft.X, 0.01);
    }

    [Fact]
    public void A_password_input_shows_a_dot_per_character_and_the_caret_after_them()
    {
        var input = Field("s\U0001F600cret");
        input.DisplayAsPassword = true;
        Click(20, 20);
        input.SetCaret(input.Text.Length);

        Assert.Equal(new string('\u2022', 6), string.Concat(input.Lines[0].Elements.Select(e => (char)e.Codepoint)));
        var list = Stage.Instance!.Render(new HeadlessUIRenderer());
        var caret = list.Batches.Last().Quads.Last();
        Assert.Equal(10 + input.TextWidth, caret.TopLeft.X, 0.01);
    }

    private static readonly UIColor Highlight = new(51, 144, 255, 110);

    public static TheoryData<string, bool, float[]> Highlights => new()
    {
        // text (selection marked), password, expected boxes as left and right edges on screen (12 px glyphs from x 10)
        { "Ro[wa|n", false, [34, 58] },
        { "|Rowan", false, [] },
        // Hebrew runs right to left: "ab " then, on screen, gimel bet alef; alef and bet are selected.
        { "ab [\u05D0\u05D1|\u05D2", false, [58, 82] },
        // Across the run's edge: the space (left) and alef (right) are apart on screen.
        { "ab[ \u05D0|\u05D1\u05D2", false, [34, 46, 70, 82] },
        // A password shows a dot per character; the selected emoji is one dot.
        { "s[\U0001F600|cret", true, [22, 34] },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void The_selection_is_highlighted_behind_its_glyphs(string marked, bool password, float[] edges)
    {
        FontManager.AddFallback(new FixedFont("hebrew", 0.5f, Enumerable.Range(0x5D0, 27)));
        var input = FocusedField(marked, password);

        var quads = Stage.Instance!.Render(new HeadlessUIRenderer()).Batches.SelectMany(b => b.Quads).ToList();

        var boxes = quads.Where(q => q.Color == Highlight).ToList();
        Assert.Equal(edges, boxes.SelectMany(q => new[] { q.TopLeft.X, q.TopRight.X }).Order().ToArray());
        Assert.All(boxes, q => Assert.Equal((10f, 10 + input.Lines[0].Height), (q.TopLeft.Y, q.BottomLeft.Y)));
        // Behind the glyphs: drawn before every one of them.
        int lastBox = quads.FindLastIndex(q => q.Color == Highlight);
        Assert.True(lastBox < quads.FindIndex(q => q.Color != Highlight));
    }

    [Fact]
    public void A_multi_line_input_places_the_caret_and_the_highlight_on_the_line_of_the_text()
    {
        var input = Field("ab\ncd");
        input.SingleLine = false;
        input.SetSize(200, 100);
        Click(20, 20);
        var second = input.Lines[1];

        Click(12, 10 + second.Y + 2);
        Assert.Equal("ab\n|cd", Marked(input));
        // Home and End go to the ends of the caret's line.
        Stage.Instance!.HandleKeyboard("", [Shift(Key.End)]);
        Assert.Equal("ab\n[cd|", Marked(input));
        Stage.Instance.HandleKeyboard("", [P(Key.Left), P(Key.Left), Shift(Key.Home)]);
        Assert.Equal("|ab[\ncd", Marked(input));

        input.SetSelection(1, 3);
        var quads = Stage.Instance.Render(new HeadlessUIRenderer()).Batches.SelectMany(b => b.Quads).ToList();
        var boxes = quads.Where(q => q.Color == Highlight).Select(q => (q.TopLeft.X, q.TopRight.X, q.TopLeft.Y)).ToList();
        Assert.Equal([(22f, 34f, 10f), (10f, 22f, 10 + second.Y)], boxes);
        // The caret after "c", on the second line.
        var caret = quads.Last();
        Assert.Equal((22f, 10 + second.Y), (caret.TopLeft.X, caret.TopLeft.Y));
    }

    [Fact]
    public void A_text_set_from_a_script_keeps_the_selection_inside_it()
    {
        var input = FocusedField("Co[mmander|");
        input.Text = "Ilse";
        Assert.Equal("Il[se|", Marked(input));
        Stage.Instance!.HandleKeyboard("x", []);
        Assert.Equal("Ilx|", Marked(input));
    }
}
