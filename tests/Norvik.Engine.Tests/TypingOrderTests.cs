using System.Text;
using Raylib_cs;

namespace Norvik.Engine.Tests;

/// <summary>A frame's key presses and typed characters, reported in two queues, put back in order.</summary>
public class TypingOrderTests
{
    private static Key? Editing(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Enter => Key.Enter,
        KeyboardKey.End => Key.End,
        _ => null,
    };

    public static TheoryData<KeyboardKey[], string, bool, string, KeyPress[]> Frames => new()
    {
        // key queue, character queue, control held, typed text, editing presses
        { [KeyboardKey.Backspace, KeyboardKey.LeftShift, KeyboardKey.Y, KeyboardKey.S], "Ys", false, "Ys", [new(Key.Backspace, 0)] },
        { [KeyboardKey.A, KeyboardKey.Enter], "a", false, "a", [new(Key.Enter, 1)] },
        { [KeyboardKey.A, KeyboardKey.Backspace, KeyboardKey.Space, KeyboardKey.Kp1], "a 1", false, "a 1", [new(Key.Backspace, 1)] },
        // A held key's repeats type characters without presses: they follow the last press.
        { [KeyboardKey.End], "aaa", false, "aaa", [new(Key.End, 0)] },
        // Ctrl+A types nothing, so it takes no character; Ctrl+V pastes at its place.
        { [KeyboardKey.LeftControl, KeyboardKey.A, KeyboardKey.V, KeyboardKey.Enter], "", true, "pasted", [new(Key.Enter, 6)] },
        // Control characters and lone surrogates are dropped; a character outside the first plane is two units.
        { [KeyboardKey.A, KeyboardKey.B, KeyboardKey.Enter], "\u0007\U0001F600", false, "\U0001F600", [new(Key.Enter, 2)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_land_between_the_characters_typed_around_them(KeyboardKey[] pressed, string characters, bool control, string expectedText, KeyPress[] expectedPresses)
    {
        var codepoints = new List<int>();
        for (int i = 0; i < characters.Length; i += char.IsSurrogatePair(characters, i) ? 2 : 1)
            codepoints.Add(char.ConvertToUtf32(characters, i));
        var typed = new StringBuilder();
        var presses = new List<KeyPress>();

        TypingOrder.Merge(pressed, codepoints, control, shift: false, () => "pasted", Editing, typed, presses);

        Assert.Equal(expectedText, typed.ToString());
        Assert.Equal(expectedPresses, presses);
    }
}
