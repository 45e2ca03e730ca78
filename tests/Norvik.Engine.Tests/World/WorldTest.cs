using System.Numerics;

namespace Norvik.Engine.Tests.World;

/// <summary>A fresh headless engine with a 400x800 surface, and helpers to build a small 3D scene.</summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        Renderer = new HeadlessRenderer(400, 800);
        Host = new EngineHost(new EngineHostOptions { Renderer = Renderer });
    }

    protected HeadlessRenderer Renderer { get; }

    protected EngineHost Host { get; }

    protected static Mesh Cube { get; } = MeshPrimitives.Box(Vector3.One);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Camera AddCamera(Vector3 position, Vector3 euler, bool orthographic = true, float size = 4f, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;
        camera.DesignAspect = 0; // the projections themselves: no screen-match rule on the narrow test surface
        return camera;
    }

    protected static MeshRenderer AddMesh(string name, Vector3 position, Material material, Mesh? mesh = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? Cube;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }

    protected void Frame() => Host.Step(1.0 / 60);

    protected string[] DrawnMeshes() => Renderer.Meshes.Select(m => Name(m.Draw.World)).ToArray();

    /// <summary>Objects are told apart in these tests by their x position.</summary>
    private static string Name(Matrix4x4 world) => world.Translation.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
