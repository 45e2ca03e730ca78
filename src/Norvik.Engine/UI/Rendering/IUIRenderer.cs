namespace Norvik.Engine.UI;

/// <summary>Puts a frame's draw list on a surface.</summary>
public interface IUIRenderer
{
    void Render(UIDrawList list);
}

/// <summary>Draws nothing; keeps the last list for tests and for counting.</summary>
public sealed class HeadlessUIRenderer : IUIRenderer
{
    public UIDrawList? LastList { get; private set; }
    public int FrameCount { get; private set; }

    public void Render(UIDrawList list)
    {
        LastList = list;
        FrameCount++;
    }
}
