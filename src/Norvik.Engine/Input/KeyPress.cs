namespace Norvik.Engine;

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}

/// <summary>
/// A press (or keyboard repeat) of an editing key, with how many UTF-16 units of the frame's typed
/// text came before it, so a text field applies both in the order they happened, and the modifiers
/// held with it (Shift extends a selection; Control makes A, C and X select all, copy and cut).
/// </summary>
public readonly record struct KeyPress(Key Key, int TypedBefore, KeyModifiers Modifiers = KeyModifiers.None)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
}
