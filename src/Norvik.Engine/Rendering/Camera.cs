using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// An orthographic 2D camera: it looks down the z axis at its position; <see cref="OrthographicSize"/>
/// world units fill half the height of the surface, unless the surface is narrower than
/// <see cref="DesignAspect"/>: then the design width fills its width (the screen-match rule of the UI,
/// so world and UI keep their proportions on every window size). World y points up, screen y down. Cameras draw
/// in <see cref="Depth"/> order; the first one clears the frame with its background colour.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half of the 13.34-unit design height (1334 design pixels at 100 pixels per unit).</summary>
    public float OrthographicSize { get; set; } = 6.67f;

    /// <summary>Width over height of the design screen (750 x 1334); 0 always matches the height.</summary>
    public float DesignAspect { get; set; } = 750f / 1334f;

    public Color BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.2f);

    public int Depth { get; set; }

    /// <summary>Layers this camera draws (bit n: layer n).</summary>
    public int CullingMask { get; set; } = -1;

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

    /// <summary>Pixels per world unit on a surface of the size.</summary>
    public float PixelsPerUnit(int width, int height)
    {
        float byHeight = height / (2f * OrthographicSize);
        return DesignAspect > 0 && width < height * DesignAspect ? width / (2f * OrthographicSize * DesignAspect) : byHeight;
    }

    /// <summary>World (row vector) to surface pixels.</summary>
    public Matrix4x4 WorldToScreenMatrix(int width, int height)
    {
        float scale = PixelsPerUnit(width, height);
        var view = Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
        return view * Matrix4x4.CreateScale(scale, -scale, 1) * Matrix4x4.CreateTranslation(width / 2f, height / 2f, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix(width, height));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Surface pixels to the world point on the plane z = <paramref name="z"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int width, int height, float z = 0)
    {
        Matrix4x4.Invert(WorldToScreenMatrix(width, height), out var inverse);
        var p = Vector3.Transform(new Vector3(screen, 0), inverse);
        return p with { Z = z };
    }

    internal bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;
}
