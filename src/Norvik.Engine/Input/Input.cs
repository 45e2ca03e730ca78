using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// The input of the current frame, read by components. "Down" and "Up" are true in exactly the
/// frame the key or button changed. On a desktop the mouse stands in as one finger: a touch
/// begins when the left button goes down and ends in the frame it goes up.
/// </summary>
public static class Input
{
    private static InputFrame _current = new();
    private static InputFrame _previous = new();
    private static readonly List<Touch> Touches = new();

    public static Vector2 MousePosition => _current.MousePosition;

    /// <summary>Wheel movement during the last frame (positive: away from the user).</summary>
    public static float MouseWheel => _current.MouseWheel;

    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The keys a text field edits with; their presses and keyboard repeats are reported in order, with the modifiers held.</summary>
    public static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter];

    /// <summary>The keys a text field takes with Control held (select all, copy, cut); reported as presses then, typing nothing.</summary>
    public static readonly Key[] ShortcutKeys = [Key.A, Key.C, Key.X];

    /// <summary>The clipboard of the input source that fed the last frame.</summary>
    public static IClipboard Clipboard { get; private set; } = new MemoryClipboard();

    /// <summary>The text typed during the last frame (a paste from the clipboard included).</summary>
    public static string InputString => _current.TypedText;

    /// <summary>Presses and repeats of the <see cref="EditingKeys"/> (and of the <see cref="ShortcutKeys"/> with Control) during the last frame, in order, each with its place in <see cref="InputString"/>.</summary>
    public static IReadOnlyList<KeyPress> KeyPresses => _current.KeyPresses;

    /// <summary>
    /// Set while a text field takes the keyboard: the keys that type characters then read as up, so
    /// typing a name does not also trigger the game's key shortcuts.
    /// </summary>
    public static bool TextFocus { get; set; }

    public static bool GetKey(Key key) => !Typing(key) && _current.IsKeyDown(key);

    public static bool GetKeyDown(Key key) => !Typing(key) && _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    public static bool GetKeyUp(Key key) => !Typing(key) && !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    private static bool Typing(Key key) => TextFocus && (key is >= Key.A and <= Key.Z or >= Key.Alpha0 and <= Key.Alpha9 or Key.Space
        or Key.Minus or Key.Equals or Key.Comma or Key.Period or Key.Slash or Key.Semicolon or Key.Apostrophe
        or Key.LeftBracket or Key.RightBracket or Key.Backslash or Key.Backquote || Array.IndexOf(EditingKeys, key) >= 0);

    public static bool GetMouseButton(int button) => _current.IsButtonDown(button);

    public static bool GetMouseButtonDown(int button) => _current.IsButtonDown(button) && !_previous.IsButtonDown(button);

    public static bool GetMouseButtonUp(int button) => !_current.IsButtonDown(button) && _previous.IsButtonDown(button);

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)Touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Touches.Count} touches.");
        return Touches[index];
    }

    internal static void BeginFrame(IInputSource source)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Clipboard = source.Clipboard;
        source.Poll(_current);
        BuildTouches();
    }

    internal static void Reset()
    {
        TextFocus = false;
        Clipboard = new MemoryClipboard();
        _current = new InputFrame();
        _previous = new InputFrame();
        Touches.Clear();
    }

    private static void BuildTouches()
    {
        Touches.Clear();
        if (_current.Touches is { } real)
        {
            Touches.AddRange(MultiTouchEnabled ? real : real.Take(1));
            return;
        }
        bool down = _current.IsButtonDown(0);
        bool wasDown = _previous.IsButtonDown(0);
        if (!down && !wasDown)
            return;
        var delta = wasDown ? _current.MousePosition - _previous.MousePosition : Vector2.Zero;
        var phase = !wasDown ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        Touches.Add(new Touch(0, _current.MousePosition, delta, phase));
    }
}
