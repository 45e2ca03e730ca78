using System.Text;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// Puts one frame's typed characters and key presses back in the order they happened. The window
/// reports them in two queues; a key that types a character takes the next character of the
/// character queue, so an editing key pressed between two typed characters lands between them.
/// Characters no key press accounts for (a held key's repeats, keys outside the key codes) follow
/// the last press.
/// </summary>
internal static class TypingOrder
{
    public static void Merge(IReadOnlyList<KeyboardKey> pressed, IReadOnlyList<int> characters, bool control, bool shift,
        Func<string> clipboard, Func<KeyboardKey, Key?> editingKey, StringBuilder typed, List<KeyPress> presses)
    {
        int next = 0;
        foreach (var key in pressed)
        {
            if ((control && key == KeyboardKey.V) || (shift && key == KeyboardKey.Insert))
                typed.Append(clipboard());
            else if (editingKey(key) is { } editing)
                presses.Add(new KeyPress(editing, typed.Length));
            else if (TypesCharacter(key) && !control && next < characters.Count)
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
