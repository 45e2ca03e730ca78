using System.Text;
using Raylib_cs;

namespace Norvik.Engine.Tests;

/// <summary>A frame's key presses and typed characters, reported in two queues, put back in order.</summary>
public class TypingOrderTests
{
    private static Key? KeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Enter => Key.Enter,
        KeyboardKey.End => Key.End,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Insert => Key.Insert,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        _ => null,
    };

    private const KeyModifiers Control = KeyModifiers.Control, Shift = KeyModifiers.Shift, None = KeyModifiers.None;

    public static TheoryData<KeyboardKey[], string, KeyModifiers, bool, string, KeyPress[]> Frames => new()
    {
        // key queue, character queue, modifiers held, Control let go during the frame, typed text, editing presses
        { [KeyboardKey.Backspace, KeyboardKey.LeftShift, KeyboardKey.Y, KeyboardKey.S], "Ys", Shift, false, "Ys", [new(Key.Backspace, 0, Shift)] },
        { [KeyboardKey.A, KeyboardKey.Enter], "a", None, false, "a", [new(Key.Enter, 1)] },
        { [KeyboardKey.A, KeyboardKey.Backspace, KeyboardKey.Space, KeyboardKey.Kp1], "a 1", None, false, "a 1", [new(Key.Backspace, 1)] },
        // A held key's repeats type characters without presses: they follow the last press.
        { [KeyboardKey.End], "aaa", None, false, "aaa", [new(Key.End, 0)] },
        // With Control, A, C and X are presses that type nothing; V pastes at its place; other letters do nothing.
        { [KeyboardKey.LeftControl, KeyboardKey.A, KeyboardKey.V, KeyboardKey.Enter], "", Control, false, "pasted", [new(Key.A, 0, Control), new(Key.Enter, 6, Control)] },
        { [KeyboardKey.LeftControl, KeyboardKey.C, KeyboardKey.X, KeyboardKey.B], "", Control, false, "", [new(Key.C, 0, Control), new(Key.X, 0, Control)] },
        { [KeyboardKey.A, KeyboardKey.C], "ac", None, false, "ac", [] },
        // Shift+Left extends a selection; Shift+Insert pastes.
        { [KeyboardKey.LeftShift, KeyboardKey.Left, KeyboardKey.Insert], "", Shift, false, "pasted", [new(Key.Left, 0, Shift)] },
        // Control came up during the frame: a letter pressed while it was held typed nothing and is a shortcut;
        // letters that typed are letters.
        { [KeyboardKey.A], "", None, true, "", [new(Key.A, 0, Control)] },
        { [KeyboardKey.A], "a", None, true, "a", [] },
        { [KeyboardKey.V, KeyboardKey.B, KeyboardKey.C], "bc", None, true, "pastedbc", [] },
        { [KeyboardKey.A, KeyboardKey.X], "x", None, true, "x", [new(Key.A, 0, Control)] },
        // Control characters and lone surrogates are dropped; a character outside the first plane is two units.
        { [KeyboardKey.A, KeyboardKey.B, KeyboardKey.Enter], "\u0007\U0001F600", None, false, "\U0001F600", [new(Key.Enter, 2)] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_land_between_the_characters_typed_around_them(KeyboardKey[] pressed, string characters, KeyModifiers modifiers, bool controlLetGo, string expectedText, KeyPress[] expectedPresses)
    {
        var codepoints = new List<int>();
        for (int i = 0; i < characters.Length; i += char.IsSurrogatePair(characters, i) ? 2 : 1)
            codepoints.Add(char.ConvertToUtf32(characters, i));
        var typed = new StringBuilder();
        var presses = new List<KeyPress>();

        TypingOrder.Merge(pressed, codepoints, modifiers, controlLetGo, () => "pasted", KeyOf, typed, presses);

        Assert.Equal(expectedText, typed.ToString());
        Assert.Equal(expectedPresses, presses);
    }
}
