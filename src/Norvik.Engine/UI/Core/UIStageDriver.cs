namespace Norvik.Engine.UI;

/// <summary>
/// Runs the UI stage inside the engine: each frame feeds the mouse to the stage (the UI tweens run on the engine's tween manager),
/// and the stage draws after the cameras through the engine's renderer.
/// </summary>
public sealed class UIStageDriver : Component
{
    public const string ObjectName = "UIStage";

    /// <summary>Creates the stage for the renderer's size (unless one exists) and the object that drives it.</summary>
    public static UIStageDriver Install(EngineHost host)
    {
        EngineTextures.Register();
        if (Stage.Instance == null)
            Stage.Instantiate(host.Renderer.Width, host.Renderer.Height);
        EngineLoopOverlay(host.Loop);
        var owner = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        owner.DontDestroyOnLoad();
        return owner.GetComponent<UIStageDriver>() ?? owner.AddComponent<UIStageDriver>();
    }

    private static void EngineLoopOverlay(PlayerLoop loop)
    {
        Action<IRenderer> draw = Draw;
        if (!loop.OverlayDrawers.Contains(draw))
            loop.OverlayDrawers.Add(draw);
    }

    private static void Draw(IRenderer renderer)
    {
        if (Stage.Instance is not { } stage)
            return;
        stage.SetScreenSize(renderer.Width, renderer.Height);
        EngineUIRenderer.Shared.Target = renderer;
        stage.Render(EngineUIRenderer.Shared);
    }

    public override void Update()
    {
        if (Stage.Instance is not { } stage)
        {
            Input.TextFocus = false;
            return;
        }
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        stage.HandlePointer(Input.MousePosition, Input.GetMouseButton(0), Time.UnscaledTimeAsDouble, extendSelection: shift);
        stage.Clipboard = Input.Clipboard;
        stage.HandleKeyboard(Input.InputString, Input.KeyPresses);
        Input.TextFocus = stage.Focus != null;
    }
}
