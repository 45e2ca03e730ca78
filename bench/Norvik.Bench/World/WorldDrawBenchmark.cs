using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;
using Raylib_cs;

namespace Norvik.Bench.World;

/// <summary>
/// One frame of 1,000 lit meshes of 480 triangles (each its own draw) and 5,000 sprites in 3D,
/// in a 750x1334 window under Xvfb: our world layer (scene objects, sorting, culling, one draw per
/// mesh, sprites as depth-tested quads) against raylib drawing the same directly. Goal: at most 1.25x.
/// Each benchmark runs in its own process with its own window (run under xvfb-run).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class WorldDrawBenchmark : DrawBenchmark
{
    private const int Meshes = 1000;
    private const int Sprites = 5000;

    private Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private Raylib_cs.Texture2D _atlas;
    private Vector3[] _meshPoints = [];
    private Vector3[] _spritePoints = [];

    [GlobalSetup(Target = nameof(Raylib))]
    public unsafe void SetupRaylib()
    {
        Baseline = new RaylibBaseline();
        _mesh = RaylibBaseline.Upload(WorldScene.Sphere());
        _material = RaylibBaseline.LitMaterial(Engine.Shader.Lit.VertexSource, Engine.Shader.Lit.FragmentSource);
        var atlas = WorldScene.Atlas();
        fixed (byte* pixels = atlas.Pixels)
            _atlas = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = pixels, Width = 256, Height = 256, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        _meshPoints = WorldScene.Grid(Meshes, 25, 0.28f);
        _spritePoints = WorldScene.Scatter(Sprites);
    }

    [GlobalSetup(Target = nameof(WorldLayer))]
    public void SetupWorldLayer()
    {
        Host = WorldScene.OpenWindow();
        var sphere = WorldScene.Sphere();
        var lit = new Engine.Material(Engine.Shader.Lit, "spheres");
        foreach (var point in WorldScene.Grid(Meshes, 25, 0.28f))
        {
            var obj = new SceneObject("sphere");
            obj.Transform.Position = point;
            obj.AddComponent<MeshFilter>().Mesh = sphere;
            obj.AddComponent<MeshRenderer>().Material = lit;
        }
        var atlas = new Engine.Texture2D(WorldScene.Atlas());
        int cell = 0;
        foreach (var point in WorldScene.Scatter(Sprites))
        {
            var obj = new SceneObject("sprite");
            obj.Transform.Position = point;
            var sprite = obj.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(atlas, new RectangleF(cell % 8 * 32, cell / 8 % 8 * 32, 32, 32), new Vector2(0.5f, 0.5f), 160);
            sprite.Billboard = true;
            cell++;
        }
        Host.Step(1.0 / 35);
    }

    [Benchmark(Baseline = true)]
    public void Raylib()
    {
        Baseline!.BeginFrame();
        foreach (var point in _meshPoints)
            Raylib_cs.Raylib.DrawMesh(_mesh, _material, RaylibBaseline.At(point));
        int cell = 0;
        foreach (var point in _spritePoints)
        {
            var source = new Rectangle(cell % 8 * 32, cell / 8 % 8 * 32, 32, 32);
            Raylib_cs.Raylib.DrawBillboardRec(Baseline.Camera, _atlas, source, point, new Vector2(0.2f, 0.2f), Raylib_cs.Color.White);
            cell++;
        }
        RaylibBaseline.EndFrame();
    }

    [Benchmark]
    public void WorldLayer() => Host!.Step(1.0 / 35);
}
