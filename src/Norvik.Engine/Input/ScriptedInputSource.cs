using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Input set by code (tests, the headless player): what is held down stays down until released;
/// the wheel movement is reported once.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputFrame _state = new();
    private float _wheel;

    /// <summary>Stands in for the system clipboard.</summary>
    public MemoryClipboard Clipboard { get; } = new();

    IClipboard IInputSource.Clipboard => Clipboard;

    public void Press(Key key) => _state.SetKey(key, true);

    public void Release(Key key) => _state.SetKey(key, false);

    public void PressButton(int button) => _state.SetButton(button, true);

    public void ReleaseButton(int button) => _state.SetButton(button, false);

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void ScrollWheel(float delta) => _wheel += delta;

    /// <summary>Reports these touches from the next frame on (null: the mouse stands in again).</summary>
    public void SetTouches(List<Touch>? touches) => _state.Touches = touches;

    public void Poll(InputFrame frame)
    {
        _state.CopyTo(frame);
        frame.MouseWheel = _wheel;
        _wheel = 0;
    }
}
