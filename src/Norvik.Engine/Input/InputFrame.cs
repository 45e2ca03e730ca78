using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// What an input source reports for one frame: keys and mouse buttons held down, the pointer
/// position in window pixels (origin top left, y down), the wheel movement since the last frame,
/// touches when the device has a touch screen, the text typed (UTF-16, a paste included) and the
/// editing keys pressed or repeated by the keyboard, in order.
/// </summary>
public sealed class InputFrame
{
    public const int MouseButtonCount = 3;

    internal readonly bool[] Keys = new bool[KeyCount.Value];
    internal readonly bool[] Buttons = new bool[MouseButtonCount];

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Real touches; when null the mouse stands in as one finger.</summary>
    public List<Touch>? Touches { get; set; }

    /// <summary>Characters typed during the frame, in order.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Presses of editing keys (<see cref="Input.EditingKeys"/>) during the frame, the keyboard's repeats included, each with its place in <see cref="TypedText"/>.</summary>
    public List<KeyPress> KeyPresses { get; } = new();

    public bool IsKeyDown(Key key) => Keys[(int)key];

    public void SetKey(Key key, bool down) => Keys[(int)key] = down;

    public bool IsButtonDown(int button) => (uint)button < MouseButtonCount && Buttons[button];

    public void SetButton(int button, bool down)
    {
        if ((uint)button < MouseButtonCount)
            Buttons[button] = down;
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.Touches = Touches;
        other.TypedText = TypedText;
        other.KeyPresses.Clear();
        other.KeyPresses.AddRange(KeyPresses);
    }

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        MouseWheel = 0;
        Touches = null;
        TypedText = "";
        KeyPresses.Clear();
    }
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
