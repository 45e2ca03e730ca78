using System.Text;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// The window's keyboard and mouse, read from raylib (which collects events when a frame ends).
/// A key pressed and released between two frames still counts as down for one frame. Typed text
/// comes from raylib's character queue, in order with the editing keys; Ctrl+V (or Shift+Insert)
/// types the clipboard's text, and text fields copy to the window system's clipboard.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>The editing keys with their raylib keys, in the order of <see cref="Input.EditingKeys"/>.</summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] EditingKeyMap = [.. Input.EditingKeys.Select(key => KeyMap.First(k => k.Key == key))];

    /// <summary>
    /// The position is the engine's button number, so the order matters: Input takes button 0, the
    /// left one, as the finger.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly RaylibClipboard _clipboard = new();

    public IClipboard Clipboard => _clipboard;

    public void Poll(InputFrame frame)
    {
        // Presses come from raylib's queue, which keeps a key pressed and released within one frame.
        _pressed.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            _pressed.Add(key);
        foreach (var (key, raylibKey) in KeyMap)
            frame.SetKey(key, Raylib.IsKeyDown(raylibKey) || _pressed.Contains(raylibKey));
        for (int i = 0; i < Buttons.Length; i++)
            frame.SetButton(i, Raylib.IsMouseButtonDown(Buttons[i]) || Raylib.IsMouseButtonPressed(Buttons[i]));
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseWheel = Raylib.GetMouseWheelMove();
        PollTyping(frame);
    }

    private readonly StringBuilder _typed = new();
    private readonly List<int> _characters = new();
    private readonly List<KeyboardKey> _pressed = new();

    private void PollTyping(InputFrame frame)
    {
        _characters.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            _characters.Add(c);
        var modifiers = KeyModifiers.None;
        if (frame.IsKeyDown(Key.LeftControl) || frame.IsKeyDown(Key.RightControl))
            modifiers |= KeyModifiers.Control;
        if (frame.IsKeyDown(Key.LeftShift) || frame.IsKeyDown(Key.RightShift))
            modifiers |= KeyModifiers.Shift;
        var typed = _typed.Clear();
        bool controlLetGo = Raylib.IsKeyReleased(KeyboardKey.LeftControl) || Raylib.IsKeyReleased(KeyboardKey.RightControl);
        TypingOrder.Merge(_pressed, _characters, modifiers, controlLetGo, _clipboard.GetText, KeyOf, typed, frame.KeyPresses);
        // The keyboard's repeats of a held key are only reported per frame.
        foreach (var (key, raylibKey) in EditingKeyMap)
        {
            if (Raylib.IsKeyPressedRepeat(raylibKey))
                frame.KeyPresses.Add(new KeyPress(key, typed.Length, modifiers));
        }
        frame.TypedText = typed.ToString();
    }

    private static Key? KeyOf(KeyboardKey raylibKey)
    {
        foreach (var (key, mapped) in KeyMap)
        {
            if (mapped == raylibKey)
                return key;
        }
        return null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        // List each engine key once: Poll sets the state pair by pair, so a second pair for the
        // same key would overwrite the first.
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Backquote, KeyboardKey.Grave),
        };
        // Pairs letters by offset, which needs consecutive values in both enums: i = 2 pairs Key.A
        // + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++)
            map.Add((Key.A + i, KeyboardKey.A + i));
        // The digit row works the same way, from Alpha0 with Zero up to i = 9.
        for (int i = 0; i < 10; i++)
            map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        // Covers F1 to F12; i = 11 gives the last.
        for (int i = 0; i < 12; i++)
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
