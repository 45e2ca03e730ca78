namespace Norvik.Engine;

/// <summary>
/// The drawing step of a frame: cameras in depth order, each into its viewport or target texture,
/// drawing the renderer slots on its layers that are inside its view, in the order of
/// <see cref="DrawOrder"/>, with instancing slots that share a mesh and material gathered into
/// batches; then the overlays. The first camera's background clears the frame.
/// </summary>
internal sealed class FrameDrawing
{
    private static readonly Comparison<(long Key, Camera Item)> CameraOrder = (a, b) => a.Key.CompareTo(b.Key);

    // Sort keys pair the order with the position in the list, so the (unstable) sort keeps ties in list order.
    private readonly List<(long Key, Camera Item)> _cameras = new();
    private readonly DrawOrder _order = new();
    private readonly InstanceBatcher _batcher = new();
    private readonly HashSet<Camera> _warned = new();

    public List<Camera> Cameras { get; } = new();

    public List<Renderer> Renderers { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<VirtualCamera> VirtualCameras { get; } = new();

    /// <summary>Draw calls of the last frame (a batch counts once), for tests and the profiler.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(IRenderer renderer, List<Action<IRenderer>> overlays)
    {
        _cameras.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            if (Cameras[i].IsActiveAndEnabled)
                _cameras.Add((((long)Cameras[i].Depth << 32) | (uint)i, Cameras[i]));
        }
        _cameras.Sort(CameraOrder);
        renderer.BeginFrame(_cameras.Count > 0 ? _cameras[0].Item.BackgroundColor : Color.Black);
        foreach (var renderable in Renderers)
            renderable.WasDrawn = false;
        DrawCalls = 0;
        var lighting = Lighting.Current();
        foreach (var (_, camera) in _cameras)
            Component.Guard(() => DrawCamera(renderer, camera, lighting));
        foreach (var overlay in overlays)
            Component.Guard(() => overlay(renderer));
        renderer.EndFrame();
    }

    private void DrawCamera(IRenderer renderer, Camera camera, Lighting lighting)
    {
        if (!camera.HasView)
        {
            if (_warned.Add(camera))
                EngineLog.Warning($"Camera '{camera.SceneObject.Name}' has no view (size {camera.OrthographicSize}, field of view {camera.FieldOfView}, clip {camera.NearClipPlane}..{camera.FarClipPlane}): it draws nothing");
            return;
        }
        var target = camera.TargetTexture;
        RenderTexture? intermediate = null;
        if (camera.PostProcess is not null)
        {
            var size = camera.PixelRect(target?.Width ?? renderer.Width, target?.Height ?? renderer.Height);
            intermediate = TemporaryTargets.Get(Math.Max(1, (int)size.Width), Math.Max(1, (int)size.Height));
        }
        var drawTarget = intermediate ?? target;
        int width = drawTarget?.Width ?? renderer.Width, height = drawTarget?.Height ?? renderer.Height;
        var viewport = intermediate is null ? camera.PixelRect(width, height) : new RectangleF(0, 0, width, height);
        var context = new DrawContext(renderer, camera, width, height, viewport);

        renderer.BeginCamera(new CameraPass(camera.SceneObject.Name, drawTarget, viewport, camera.ClearFlags, camera.BackgroundColor, lighting));
        try
        {
            _order.Collect(Renderers, camera, context);
            DrawCalls += _batcher.Draw(_order.Items, context);
        }
        finally
        {
            renderer.EndCamera();
        }
        if (intermediate is not null)
        {
            camera.PostProcess!(intermediate, target);
            DrawCalls++;
        }
    }
}
