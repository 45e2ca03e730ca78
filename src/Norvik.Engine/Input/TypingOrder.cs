using System.Text;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// Puts one frame's typed characters and key presses back in the order they happened. The window
/// reports them in two queues; a key that types a character takes the next character of the
/// character queue, so an editing key pressed between two typed characters lands between them.
/// Characters no key press accounts for (a held key's repeats, keys outside the key codes) follow
/// the last press. With Control held, V pastes the clipboard at its place and the
/// <see cref="Input.ShortcutKeys"/> become presses; Shift+Insert pastes too.
/// <para>
/// When Control was let go during the frame (<paramref name="controlLetGo"/> of <see cref="Merge"/>), the
/// character keys pressed while it was still held typed nothing: the first character keys of the
/// frame that have no character count as pressed with Control. So a quick Ctrl+A whose Control
/// press and A press fall in two frames still selects all, and a letter typed right after Control
/// came up still types.
/// </para>
/// </summary>
internal static class TypingOrder
{
    public static void Merge(IReadOnlyList<KeyboardKey> pressed, IReadOnlyList<int> characters, KeyModifiers modifiers, bool controlLetGo,
        Func<string> clipboard, Func<KeyboardKey, Key?> keyOf, StringBuilder typed, List<KeyPress> presses)
    {
        bool shift = (modifiers & KeyModifiers.Shift) != 0;
        int heldWithControl = controlLetGo ? Math.Max(0, pressed.Count(TypesCharacter) - characters.Count) : 0;
        int next = 0;
        foreach (var raylibKey in pressed)
        {
            var held = modifiers;
            if (TypesCharacter(raylibKey) && heldWithControl > 0)
            {
                heldWithControl--;
                held |= KeyModifiers.Control;
            }
            bool control = (held & KeyModifiers.Control) != 0;
            var key = keyOf(raylibKey);
            if ((control && key == Key.V) || (shift && key == Key.Insert))
                typed.Append(clipboard());
            else if (key is { } k && (Array.IndexOf(Input.EditingKeys, k) >= 0 || (control && Array.IndexOf(Input.ShortcutKeys, k) >= 0)))
                presses.Add(new KeyPress(k, typed.Length, held));
            else if (TypesCharacter(raylibKey) && !control && next < characters.Count)
                Append(typed, characters[next++]);
        }
        while (next < characters.Count)
            Append(typed, characters[next++]);
    }

    /// <summary>Keys that type a character: the printable ones and the keypad's, but not its Enter.</summary>
    private static bool TypesCharacter(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave or >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd or KeyboardKey.KpEqual;

    private static void Append(StringBuilder typed, int character)
    {
        if (character >= ' ' && character <= 0x10FFFF && character is not (>= 0xD800 and <= 0xDFFF))
            typed.Append(char.ConvertFromUtf32(character));
    }
}
