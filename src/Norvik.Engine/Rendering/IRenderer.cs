using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Draws frames: a window (raylib) or nothing at all (headless). Coordinates are pixels of the
/// render surface, origin top left, y down; the cameras turn world positions into them.
/// </summary>
public interface IRenderer : IWorldRenderer, IDisposable
{
    int Width { get; }

    int Height { get; }

    /// <summary>Whether the window has the keyboard focus (always true headless).</summary>
    bool HasFocus { get; }

    /// <summary>The window is minimised: the desktop's form of an application sent to the background (pause).</summary>
    bool IsMinimized { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    void BeginFrame(Color background);

    /// <summary>A textured quad (a null texture draws the tint as a solid colour).</summary>
    void DrawQuad(Texture2D? texture, in Quad quad);

    void EndFrame();

    /// <summary>Calls <paramref name="captured"/> with the pixels of the next frame once it is drawn.</summary>
    void CaptureNextFrame(Action<Image> captured);
}

/// <summary>
/// Four corners in surface pixels (clockwise from top left) with their texture coordinates (0..1) and
/// a tint. A quad of the 3D world carries the depth (0..1) of its corners in the same order, so it
/// hides behind meshes in front of it; without one it draws over everything.
/// </summary>
public readonly record struct Quad(
    Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft,
    Vector2 UvTopLeft, Vector2 UvBottomRight, Color Tint)
{
    public Vector4? Depth { get; init; }
}
