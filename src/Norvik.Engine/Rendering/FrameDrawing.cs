namespace Norvik.Engine;

/// <summary>
/// The drawing step of a frame: cameras in depth order, each drawing the renderers on its layers
/// by sorting order; then the overlays. The first camera's background clears the frame.
/// </summary>
internal sealed class FrameDrawing
{
    private readonly List<Renderer> _visible = new();

    public List<Camera> Cameras { get; } = new();

    public List<Renderer> Renderers { get; } = new();

    public void Draw(IRenderer renderer, List<Action<IRenderer>> overlays)
    {
        var cameras = Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        renderer.BeginFrame(cameras.Count > 0 ? cameras[0].BackgroundColor : Color.Black);
        foreach (var renderable in Renderers)
            renderable.WasDrawn = false;
        foreach (var camera in cameras)
            DrawCamera(renderer, camera);
        foreach (var overlay in overlays)
            Component.Guard(() => overlay(renderer));
        renderer.EndFrame();
    }

    private void DrawCamera(IRenderer renderer, Camera camera)
    {
        _visible.Clear();
        foreach (var renderable in Renderers)
        {
            if (renderable.IsActiveAndEnabled && camera.Draws(renderable.SceneObject.Layer))
                _visible.Add(renderable);
        }
        var ordered = _visible.OrderBy(r => r.SortingOrder);
        var worldToScreen = camera.WorldToScreenMatrix(renderer.Width, renderer.Height);
        float pixelsPerUnit = camera.PixelsPerUnit(renderer.Height);
        foreach (var renderable in ordered)
        {
            try
            {
                renderable.Draw(renderer, worldToScreen, pixelsPerUnit);
                renderable.WasDrawn = true;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
