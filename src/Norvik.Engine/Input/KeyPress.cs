namespace Norvik.Engine;

/// <summary>
/// A press (or keyboard repeat) of an editing key, with how many UTF-16 units of the frame's typed
/// text came before it, so a text field applies both in the order they happened.
/// </summary>
public readonly record struct KeyPress(Key Key, int TypedBefore);
