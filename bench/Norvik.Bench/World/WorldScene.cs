using System.Numerics;
using Norvik.Engine;

namespace Norvik.Bench.World;

/// <summary>
/// The scenes the world benchmarks draw, built the same way for our path and for raylib's: a
/// 750x1334 window, the map camera's pose (orthographic, Euler (55, 0, 0) at (0, 10, −6.84)), meshes
/// on a grid and sprites at random points of the ground in view.
/// </summary>
internal static class WorldScene
{
    public const int Width = 750;
    public const int Height = 1334;
    public const float Zoom = 7f;

    public static readonly Vector3 CameraPosition = new(0, 10, -6.84f);
    public static readonly Vector3 CameraEuler = new(55, 0, 0);

    /// <summary>A sphere of 480 triangles.</summary>
    public static Mesh Sphere() => MeshPrimitives.Sphere(0.18f, 16, 16, "bench sphere");

    /// <summary>Grid points on the ground in view, row by row.</summary>
    public static Vector3[] Grid(int count, int columns, float spacing)
    {
        var points = new Vector3[count];
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
            points[i] = new Vector3((i % columns - (columns - 1) / 2f) * spacing, 0.2f, (i / columns - (rows - 1) / 2f) * spacing);
        return points;
    }

    /// <summary>Random points of the ground in view, the same on every run.</summary>
    public static Vector3[] Scatter(int count)
    {
        var random = new Random(15);
        return Enumerable.Range(0, count).Select(_ => new Vector3(random.NextSingle() * 7 - 3.5f, 0.3f, random.NextSingle() * 14 - 7)).ToArray();
    }

    /// <summary>A 256x256 atlas of 8x8 cells with round, half-transparent blobs (32 px sprites).</summary>
    public static Norvik.Engine.Image Atlas()
    {
        var image = new Norvik.Engine.Image(256, 256);
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                float dx = x % 32 - 15.5f, dy = y % 32 - 15.5f;
                bool inside = dx * dx + dy * dy < 15 * 15;
                image.SetPixel(x, y, inside ? new Color((x / 32) / 8f, (y / 32) / 8f, 0.6f, 1) : Color.Clear);
            }
        return image;
    }

    /// <summary>Our path in its own window, with the map camera and the sun.</summary>
    public static EngineHost OpenWindow()
    {
        EngineLog.EchoToConsole = false;
        var host = new EngineHost(new EngineHostOptions { Renderer = new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Resizable = false }) });
        MapCamera();
        Sun();
        return host;
    }

    /// <summary>The map camera of our path.</summary>
    public static Camera MapCamera()
    {
        var obj = new SceneObject("MapCamera");
        obj.Transform.Position = CameraPosition;
        obj.Transform.EulerAngles = CameraEuler;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = Zoom;
        return camera;
    }

    public static void Sun()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
    }
}
