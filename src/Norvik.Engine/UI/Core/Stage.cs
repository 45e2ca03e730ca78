using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// The UI stage of the process: owns the root, turns pointer input into touch and click events, and
/// draws. It can be disposed and instantiated again; the restart flag tells code running during that
/// rebuild that the stage is being replaced.
/// </summary>
public sealed class Stage : IDisposable
{
    /// <summary>A second press within this time (seconds) and distance (pixels) of the first is a double click.</summary>
    public const double DoubleClickTime = 0.5;
    public const float DoubleClickDistance = 4;

    private readonly UIDrawList _drawList = new();
    private GObject? _pressed;
    private GTextInput? _focus;
    private bool _wasDown;
    private bool _selectingWords;
    private (GObject? Target, Vector2 At, double Time) _lastPress = (null, default, double.NegativeInfinity);

    private Stage(float width, float height)
    {
        Root = new GRoot(width, height);
    }

    public static Stage? Instance { get; private set; }

    /// <summary>Set while the script world restarts and the stage is rebuilt.</summary>
    public static bool IsRestarting { get; set; }

    public GRoot Root { get; }
    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerDown => _wasDown;

    /// <summary>The object that took the current touch, or null.</summary>
    public GObject? TouchTarget { get; private set; }

    /// <summary>The text input that takes the keyboard: the one last clicked, until a click elsewhere.</summary>
    public GTextInput? Focus
    {
        get => _focus is { IsDisposed: false, OnStage: true } ? _focus : null;
        set
        {
            if (value == _focus)
                return;
            var previous = _focus;
            _focus = value;
            previous?.FocusChanged();
            value?.FocusChanged();
        }
    }

    /// <summary>Where text inputs copy and cut to; the engine puts its input source's clipboard here.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Hands one frame of typing to the focused text input, if any.</summary>
    public void HandleKeyboard(string typed, IReadOnlyList<KeyPress> presses) => Focus?.HandleKeyboard(typed, presses, Clipboard);

    /// <summary>Creates the stage for a screen size, replacing a previous one.</summary>
    public static Stage Instantiate(float screenWidth, float screenHeight)
    {
        Instance?.Dispose();
        Instance = new Stage(screenWidth, screenHeight);
        return Instance;
    }

    public void SetScreenSize(float width, float height) => Root.Resize(width, height);

    /// <summary>Whether the point (screen pixels) is over a touchable UI object.</summary>
    public bool IsOverUI(Vector2 screen) => Root.HitTestScreen(screen) != null;

    /// <summary>Whether the pointer is over the UI now.</summary>
    public bool IsTouchOnUI => IsOverUI(PointerPosition);

    /// <summary>
    /// Feeds one frame of pointer state at <paramref name="time"/> (unscaled seconds); raises touch begin/end and a
    /// click on release over the pressed object. On a text input a press places the caret (with
    /// <paramref name="extendSelection"/>, Shift held, it moves the selection's end there), moving with the button
    /// held selects, and a double click selects a word.
    /// </summary>
    public void HandlePointer(Vector2 screen, bool down, double time, bool extendSelection = false)
    {
        PointerPosition = screen;
        if (down && !_wasDown)
        {
            _pressed = Root.HitTestScreen(screen);
            TouchTarget = _pressed;
            PressText(screen, time, extendSelection);
            _pressed?.BubbleEvent(EventTypes.TouchBegin, null);
        }
        else if (down && _wasDown && Focus is { } dragged && dragged == _pressed && !_selectingWords)
        {
            dragged.DragCaret(dragged.GlobalToLocal(screen));
        }
        else if (!down && _wasDown)
        {
            var pressed = _pressed;
            _pressed = null;
            TouchTarget = null;
            if (pressed != null && !pressed.IsDisposed)
            {
                pressed.BubbleEvent(EventTypes.TouchEnd, null);
                var released = Root.HitTestScreen(screen);
                if (released != null && IsSelfOrAncestor(pressed, released))
                    pressed.BubbleEvent(EventTypes.Click, null);
            }
        }
        _wasDown = down;
    }

    /// <summary>A press gives the keyboard to the text input under it (or takes it away) and places its caret, extends its selection or selects a word.</summary>
    private void PressText(Vector2 screen, double time, bool extendSelection)
    {
        var previous = Focus;
        Focus = _pressed as GTextInput is { Editable: true } input ? input : null;
        bool doubleClick = _pressed != null && _pressed == _lastPress.Target && time - _lastPress.Time <= DoubleClickTime
            && Vector2.Distance(screen, _lastPress.At) <= DoubleClickDistance;
        // A third press starts over rather than making another double click.
        _lastPress = doubleClick ? (null, default, double.NegativeInfinity) : (_pressed, screen, time);
        _selectingWords = doubleClick && Focus != null;
        if (Focus is not { } focus)
            return;
        var local = focus.GlobalToLocal(screen);
        if (_selectingWords)
            focus.SelectWordAt(local);
        else if (extendSelection && focus == previous)
            focus.DragCaret(local);
        else
            focus.PlaceCaret(local);
    }

    private static bool IsSelfOrAncestor(GObject candidate, GObject of)
    {
        for (GObject? o = of; o != null; o = o.Parent)
        {
            if (o == candidate)
                return true;
        }
        return false;
    }

    /// <summary>Builds this frame's draw list and hands it to the renderer.</summary>
    public UIDrawList Render(IUIRenderer renderer)
    {
        _drawList.Clear();
        Root.Draw(_drawList, Matrix3x2.Identity, 1);
        renderer.Render(_drawList);
        return _drawList;
    }

    public void Dispose()
    {
        Root.Dispose();
        if (Instance == this)
            Instance = null;
    }
}
