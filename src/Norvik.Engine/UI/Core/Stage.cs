using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// The UI stage of the process: owns the root, turns pointer input into touch and click events, and
/// draws. It can be disposed and instantiated again; the restart flag tells code running during that
/// rebuild that the stage is being replaced.
/// </summary>
public sealed class Stage : IDisposable
{
    private readonly UIDrawList _drawList = new();
    private GObject? _pressed;
    private GTextInput? _focus;
    private bool _wasDown;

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

    /// <summary>Hands one frame of typing to the focused text input, if any.</summary>
    public void HandleKeyboard(string typed, IReadOnlyList<KeyPress> presses) => Focus?.HandleKeyboard(typed, presses);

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

    /// <summary>Feeds one frame of pointer state; raises touch begin/end and a click on release over the pressed object.</summary>
    public void HandlePointer(Vector2 screen, bool down)
    {
        PointerPosition = screen;
        if (down && !_wasDown)
        {
            _pressed = Root.HitTestScreen(screen);
            TouchTarget = _pressed;
            Focus = _pressed as GTextInput is { Editable: true } input ? input : null;
            Focus?.PlaceCaret(Focus.GlobalToLocal(screen));
            _pressed?.BubbleEvent(EventTypes.TouchBegin, null);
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
