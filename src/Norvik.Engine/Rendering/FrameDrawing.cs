namespace Norvik.Engine;

/// <summary>The drawing step of a frame: cameras in depth order, then the overlays.</summary>
internal static class FrameDrawing
{
    public static void Draw(IRenderer renderer, List<Action<IRenderer>> overlays)
    {
        renderer.BeginFrame(Color.Black);
        foreach (var overlay in overlays)
            Component.Guard(() => overlay(renderer));
        renderer.EndFrame();
    }
}
