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

    private static void Click(float x, float y)
    {
        Stage.Instance!.HandlePointer(new Vector2(x, y), true);
        Stage.Instance.HandlePointer(new Vector2(x, y), false);
    }

    /// <summary>A press after the frame's first <paramref name="typedBefore"/> typed characters (all of them by default).</summary>
    private static KeyPress P(Key key, int typedBefore = int.MaxValue) => new(key, typedBefore);

    public static TheoryData<string, int, string, KeyPress[], string, int> Edits => new()
    {
        // start text, caret, typed, keys, expected text, expected caret
        { "", 0, "Rowan", [], "Rowan", 5 },
        { "Rowan", 5, "", [P(Key.Backspace), P(Key.Backspace)], "Row", 3 },
        { "Rowan", 5, "", [P(Key.Home), P(Key.Delete)], "owan", 0 },
        { "Rowan", 5, "X", [P(Key.Left), P(Key.Left)], "RowanX", 4 },
        { "Rowan", 0, "", [P(Key.End), P(Key.Right)], "Rowan", 5 },
        { "Ro\U0001F600", 4, "", [P(Key.Left), P(Key.Backspace)], "R\U0001F600", 1 },
        { "Rowan", 5, "the Bold", [], "Rowan", 5 },
        { "Ab", 2, "c\nd", [], "Abcd", 4 },
        // Keys and typing in one frame apply in the order they happened.
        { "Rowan", 5, "Ysolde", [P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0), P(Key.Backspace, 0)], "Ysolde", 6 },
        { "", 0, "ab", [P(Key.Backspace, 1)], "b", 1 },
        { "Ro", 2, "wn", [P(Key.Home, 0), P(Key.End, 1)], "wRon", 4 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_focused_input_takes_typed_text_and_editing_keys(string start, int caret, string typed, KeyPress[] keys, string expected, int expectedCaret)
    {
        var input = Field(start);
        Click(20, 20);
        input.SetCaret(caret);
        Stage.Instance!.HandleKeyboard(typed, keys);
        Assert.Equal((expected, expectedCaret), (input.Text, input.CaretPosition));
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
}
