namespace Norvik.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Its viewport to <see cref="Camera.BackgroundColor"/>, and the depth.</summary>
    SolidColor,
    /// <summary>Only the depth: it draws over the cameras before it.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A camera: it looks along its transform's forward axis (+z) with +y up and +x to the right.
/// Orthographic (the default: <see cref="OrthographicSize"/> world units fill half the viewport's
/// height, or more on views narrower than <see cref="DesignAspect"/>) or perspective (<see cref="FieldOfView"/> degrees from the bottom to the top of the
/// view). Cameras draw in <see cref="Depth"/> order into their viewport of the screen, or into
/// <see cref="TargetTexture"/>; the first one clears the frame with its background colour.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of the 13.34-unit design height (1334 design pixels at 100 pixels per unit).</summary>
    public float OrthographicSize { get; set; } = 6.67f;

    /// <summary>
    /// Width over height of the design screen (750 x 1334). On a view narrower than that an orthographic
    /// camera keeps the design width in view (the UI's screen-match rule, so world and UI keep their
    /// proportions on every window size); 0 always matches the height.
    /// </summary>
    public float DesignAspect { get; set; } = 750f / 1334f;

    public bool Orthographic { get; set; } = true;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Distances of the clip planes along the view. A 2D camera keeps its sprites on its own plane,
    /// so the near plane of an orthographic camera may be negative.
    /// </summary>
    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The viewport as parts of the surface (0..1), from its top-left corner.</summary>
    public RectangleF Rect { get; set; } = new(0, 0, 1, 1);

    public Color BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.2f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public int Depth { get; set; }

    /// <summary>Layers this camera draws (bit n: layer n).</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Called after the camera drew its view into a texture (the source); it must put the result into
    /// the destination (the target texture, or null for the screen), usually with <see cref="Graphics.Blit"/>.
    /// </summary>
    public Action<RenderTexture, RenderTexture?>? PostProcess { get; set; }

    /// <summary>The camera on the object tagged "MainCamera" (else the first camera), enabled and active.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var camera in PlayerLoop.Current.Drawing.Cameras)
            {
                if (!camera.IsActiveAndEnabled)
                    continue;
                if (camera.SceneObject.Tag == MainCameraTag)
                    return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => PlayerLoop.Current.Drawing.Cameras;

    internal override void Enrol(PlayerLoop loop) => loop.Drawing.Cameras.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Drawing.Cameras.Remove(this);

    internal bool Draws(int layer) => LayerMask.Contains(CullingMask, layer);
}
