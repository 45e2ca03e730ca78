using System.Numerics;

namespace Norvik.Engine;

/// <summary>What a renderer draws with during one camera's pass.</summary>
public readonly struct DrawContext
{
    /// <summary>For drawing into <paramref name="viewport"/> (pixels) of a target <paramref name="width"/> × <paramref name="height"/>.</summary>
    internal DrawContext(IRenderer renderer, Camera camera, int width, int height, RectangleF viewport)
    {
        Renderer = renderer;
        Camera = camera;
        WorldToScreen = camera.WorldToScreenMatrix(viewport);
        WorldToClip = WorldToScreen * ScreenToClip(width, height);
        PixelsPerUnit = camera.PixelsPerUnitOfView(viewport.Width, viewport.Height);
        View = camera.ViewMatrix;
        var rotation = camera.Transform.Rotation;
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
    }

    /// <summary>For drawing straight through <paramref name="worldToScreen"/> at a fixed scale, with no camera (tools and tests).</summary>
    internal DrawContext(IRenderer renderer, in Matrix4x4 worldToScreen, float pixelsPerUnit)
    {
        Renderer = renderer;
        Camera = null;
        WorldToScreen = worldToScreen;
        WorldToClip = worldToScreen * ScreenToClip(renderer.Width, renderer.Height);
        PixelsPerUnit = pixelsPerUnit;
        View = Matrix4x4.Identity;
        CameraRight = Vector3.UnitX;
        CameraUp = Vector3.UnitY;
    }

    public IRenderer Renderer { get; }

    /// <summary>The camera of the pass, or null when drawing straight to the screen.</summary>
    public Camera? Camera { get; }

    /// <summary>World to target pixels (x, y from the top left; z the depth 0..1), divided by w.</summary>
    public Matrix4x4 WorldToScreen { get; }

    /// <summary>World to the clip space of the whole target.</summary>
    public Matrix4x4 WorldToClip { get; }

    public Matrix4x4 View { get; }

    /// <summary>The camera's right and up axes in the world (what faces the camera lies along).</summary>
    public Vector3 CameraRight { get; }

    public Vector3 CameraUp { get; }

    /// <summary>Pixels per world unit (orthographic), or per unit at distance 1 (perspective).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>A world point in target pixels, with its depth (0 near .. 1 far, clamped).</summary>
    public Vector3 Project(Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1), WorldToScreen);
        float w = p.W > 1e-6f ? p.W : 1e-6f;
        return new Vector3(p.X / w, p.Y / w, Math.Clamp(p.Z / w, 0f, 1f));
    }

    /// <summary>Pixels per world unit at a world point (the same everywhere for an orthographic camera).</summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        if (Camera is null or { Orthographic: true })
            return PixelsPerUnit;
        float distance = Vector3.Transform(world, View).Z;
        return distance > 1e-4f ? PixelsPerUnit / distance : 0f;
    }

    /// <summary>Distance along the view, for sorting.</summary>
    public float ViewDepth(Vector3 world) => world.X * View.M13 + world.Y * View.M23 + world.Z * View.M33 + View.M43;

    /// <summary>Target pixels (x, y from the top left) and a depth 0..1 as z to clip space.</summary>
    internal static Matrix4x4 ScreenToClip(int width, int height) => new(
        2f / width, 0, 0, 0,
        0, -2f / height, 0, 0,
        0, 0, 2, 0,
        -1, 1, -1, 1);
}
