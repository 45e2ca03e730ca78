using Raylib_cs;

namespace Norvik.Engine;

/// <summary>The window system's clipboard through raylib (needs the window).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
