using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.World;

/// <summary>
/// One frame of 2,000 instances of one 480-triangle mesh in a 750x1334 window: our path (2,000 mesh
/// renderers sharing an instancing material, each with its own colour in a property block, gathered
/// into one batch with a per-instance colour attribute) against raylib's DrawMeshInstanced of the
/// same transforms. Goal: at most 1.2x. Each benchmark runs in its own process (under xvfb-run).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class InstancedDrawBenchmark : DrawBenchmark
{
    private const int Instances = 2000;

    private Raylib_cs.Mesh _mesh;
    private Raylib_cs.Material _material;
    private Matrix4x4[] _transforms = [];

    [GlobalSetup(Target = nameof(DrawMeshInstanced))]
    public unsafe void SetupRaylib()
    {
        Baseline = new RaylibBaseline();
        _mesh = RaylibBaseline.Upload(WorldScene.Sphere());
        // raylib's instancing takes the model matrix from the instanceTransform attribute.
        var source = Engine.Shader.WithKeywords(Engine.Shader.Lit.VertexSource, [Engine.Shader.InstancingKeyword]);
        _material = RaylibBaseline.LitMaterial(source, Engine.Shader.WithKeywords(Engine.Shader.Lit.FragmentSource, [Engine.Shader.InstancingKeyword]));
        _material.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_material.Shader, "instanceTransform");
        _transforms = WorldScene.Grid(Instances, 40, 0.17f).Select(RaylibBaseline.At).ToArray();
    }

    [GlobalSetup(Target = nameof(WorldLayerInstanced))]
    public void SetupWorldLayer()
    {
        Host = WorldScene.OpenWindow();
        var sphere = WorldScene.Sphere();
        var shared = new Engine.Material(Engine.Shader.Lit, "troops") { EnableInstancing = true };
        int i = 0;
        foreach (var point in WorldScene.Grid(Instances, 40, 0.17f))
        {
            var obj = new SceneObject("troop");
            obj.Transform.Position = point;
            obj.AddComponent<MeshFilter>().Mesh = sphere;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = shared;
            var block = new MaterialPropertyBlock();
            block.SetColor(Engine.Material.ColorProperty, new Color(i % 7 / 7f, i % 5 / 5f, 0.5f));
            renderer.SetPropertyBlock(block);
            i++;
        }
        Host.Step(1.0 / 35);
    }

    [Benchmark(Baseline = true)]
    public void DrawMeshInstanced()
    {
        Baseline!.BeginFrame();
        Raylib_cs.Raylib.DrawMeshInstanced(_mesh, _material, _transforms, _transforms.Length);
        RaylibBaseline.EndFrame();
    }

    [Benchmark]
    public void WorldLayerInstanced() => Host!.Step(1.0 / 35);
}
