using System.Numerics;

namespace Norvik.Engine;

public sealed partial class Camera
{
    /// <summary>
    /// Whether the camera has a view: a positive size or field of view and clip planes in order. A
    /// camera without one draws nothing, and its conversions throw.
    /// </summary>
    public bool HasView =>
        (Orthographic ? OrthographicSize > 0 && float.IsFinite(OrthographicSize) : FieldOfView is > 0 and < 180 && NearClipPlane > 0)
        && FarClipPlane > NearClipPlane && Rect.Width > 0 && Rect.Height > 0;

    /// <summary>The viewport in surface pixels, from the top left.</summary>
    public RectangleF PixelRect(int width, int height) =>
        new(Rect.X * width, Rect.Y * height, Rect.Width * width, Rect.Height * height);

    /// <summary>Pixels per world unit on a surface of that size (orthographic; at distance 1 in perspective).</summary>
    public float PixelsPerUnit(int width, int height) => PixelsPerUnitOfView(Rect.Width * width, Rect.Height * height);

    internal float PixelsPerUnitOfView(float viewWidth, float viewHeight) =>
        Orthographic ? viewHeight / (2f * OrthographicHalfHeight(viewWidth / viewHeight)) : viewHeight / (2f * MathF.Tan(FieldOfView * MathF.PI / 360f));

    /// <summary>World units from the centre to the top of an orthographic view of that aspect.</summary>
    private float OrthographicHalfHeight(float aspect) =>
        DesignAspect > 0 && aspect < DesignAspect ? OrthographicSize * DesignAspect / aspect : OrthographicSize;

    /// <summary>World (row vector) to camera space: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space (x, y, z in −w..w; the near plane at −w) for a viewport of that aspect.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        EnsureView();
        float near = NearClipPlane, far = FarClipPlane;
        if (Orthographic)
        {
            float size = OrthographicHalfHeight(aspect);
            return new Matrix4x4(
                1f / (aspect * size), 0, 0, 0,
                0, 1f / size, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            1f / (aspect * t), 0, 0, 0,
            0, 1f / t, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>World to clip space on a surface of that size.</summary>
    public Matrix4x4 WorldToClipMatrix(int width, int height)
    {
        var rect = PixelRect(width, height);
        return ViewMatrix * ProjectionMatrix(rect.Width / rect.Height);
    }

    /// <summary>
    /// World to surface pixels (row vectors): x, y in pixels from the top left and z the depth 0..1
    /// once divided by w (w is 1 for orthographic cameras).
    /// </summary>
    public Matrix4x4 WorldToScreenMatrix(int width, int height) => WorldToScreenMatrix(PixelRect(width, height));

    /// <summary>World to the pixels of a viewport <paramref name="rect"/> (of the surface or a texture).</summary>
    internal Matrix4x4 WorldToScreenMatrix(RectangleF rect)
    {
        var clipToPixels = new Matrix4x4(
            rect.Width / 2, 0, 0, 0,
            0, -rect.Height / 2, 0, 0,
            0, 0, 0.5f, 0,
            rect.X + rect.Width / 2, rect.Y + rect.Height / 2, 0.5f, 1);
        return ViewMatrix * ProjectionMatrix(rect.Width / rect.Height) * clipToPixels;
    }

    public Vector2 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var p = WorldToScreen(world, width, height);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Surface pixels and the distance along the view (z) of a world point, on the current screen.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToScreen(world, Screen.Width, Screen.Height);
        return new Vector3(p.X, p.Y, Vector3.Transform(world, ViewMatrix).Z);
    }

    /// <summary>Surface pixels to the world point on the plane z = <paramref name="z"/> (a 2D camera's world).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int width, int height, float z = 0)
    {
        var ray = ScreenPointToRay(screen, width, height);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
            return ray.Origin with { Z = z };
        float t = (z - ray.Origin.Z) / ray.Direction.Z;
        return ray.GetPoint(t) with { Z = z };
    }

    /// <summary>Surface pixels (x, y) and a distance along the view (z) to a world point, on the current screen.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen.Width, Screen.Height);
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        float along = Vector3.Dot(ray.Direction, forward);
        float start = Vector3.Dot(ray.Origin - Transform.Position, forward);
        return ray.GetPoint((screen.Z - start) / along);
    }

    /// <summary>
    /// The ray from the near plane through a surface pixel: along the view for an orthographic
    /// camera, from the camera's position through the pixel for a perspective one.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var clip = ScreenToClip(screen, width, height);
        Matrix4x4.Invert(WorldToClipMatrix(width, height), out var inverse);
        var near = Unproject(new Vector4(clip, -1, 1), inverse);
        var far = Unproject(new Vector4(clip, 1, 1), inverse);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    /// <summary>The view volume in world space, for culling.</summary>
    public Frustum Frustum(int width, int height) => new(WorldToClipMatrix(width, height));

    private Vector4 WorldToScreen(Vector3 world, int width, int height)
    {
        var p = Vector4.Transform(new Vector4(world, 1), WorldToScreenMatrix(width, height));
        return p / p.W;
    }

    private Vector2 ScreenToClip(Vector2 screen, int width, int height)
    {
        var rect = PixelRect(width, height);
        return new Vector2((screen.X - rect.X) / rect.Width * 2 - 1, 1 - (screen.Y - rect.Y) / rect.Height * 2);
    }

    private static Vector3 Unproject(Vector4 clip, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(clip, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private void EnsureView()
    {
        if (!HasView)
            throw new InvalidOperationException(
                $"Camera '{SceneObject.Name}' has no view (orthographic {Orthographic}, size {OrthographicSize}, field of view {FieldOfView}, clip {NearClipPlane}..{FarClipPlane}, viewport {Rect})");
    }
}
