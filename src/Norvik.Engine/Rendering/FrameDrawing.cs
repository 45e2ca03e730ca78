namespace Norvik.Engine;

/// <summary>
/// The drawing step of a frame: cameras in depth order, each drawing the renderers on its layers
/// by sorting order (ties in creation order); then the overlays. The first camera's background
/// clears the frame.
/// </summary>
internal sealed class FrameDrawing
{
    private static readonly Comparison<(long Key, Camera Item)> CameraOrder = (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<(long Key, Renderer Item)> RendererOrder = (a, b) => a.Key.CompareTo(b.Key);

    // Sort keys pair the order with the position in the list, so the (unstable) sort keeps ties in list order.
    private readonly List<(long Key, Camera Item)> _cameras = new();
    private readonly List<(long Key, Renderer Item)> _visible = new();

    public List<Camera> Cameras { get; } = new();

    public List<Renderer> Renderers { get; } = new();

    public void Draw(IRenderer renderer, List<Action<IRenderer>> overlays)
    {
        _cameras.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            if (Cameras[i].IsActiveAndEnabled)
                _cameras.Add((SortKey(Cameras[i].Depth, i), Cameras[i]));
        }
        _cameras.Sort(CameraOrder);
        renderer.BeginFrame(_cameras.Count > 0 ? _cameras[0].Item.BackgroundColor : Color.Black);
        foreach (var renderable in Renderers)
            renderable.WasDrawn = false;
        foreach (var (_, camera) in _cameras)
            DrawCamera(renderer, camera);
        foreach (var overlay in overlays)
            Component.Guard(() => overlay(renderer));
        renderer.EndFrame();
    }

    private void DrawCamera(IRenderer renderer, Camera camera)
    {
        _visible.Clear();
        for (int i = 0; i < Renderers.Count; i++)
        {
            var renderable = Renderers[i];
            if (renderable.IsActiveAndEnabled && camera.Draws(renderable.SceneObject.Layer))
                _visible.Add((SortKey(renderable.SortingOrder, i), renderable));
        }
        _visible.Sort(RendererOrder);
        var worldToScreen = camera.WorldToScreenMatrix(renderer.Width, renderer.Height);
        float pixelsPerUnit = camera.PixelsPerUnit(renderer.Width, renderer.Height);
        foreach (var (_, renderable) in _visible)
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

    private static long SortKey(int order, int index) => ((long)order << 32) | (uint)index;
}
