namespace Norvik.Engine;

/// <summary>Feeds the input of each frame: the window's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (cleared before the call) with the state at the start of this frame.</summary>
    void Poll(InputFrame frame);

    /// <summary>The clipboard that goes with these devices: text fields copy to it and paste from it.</summary>
    IClipboard Clipboard { get; }
}
