using System.Numerics;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.World;

/// <summary>
/// 100 ray casts through random screen points of the map camera against 10,000 boxes of 1x1 on a
/// 100x100 grid (headless): through the broad phase of <see cref="Physics"/> against a brute-force
/// loop over the boxes' bounds. Goal: at least 10x faster.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RaycastBenchmark
{
    private const int Rays = 100;

    private EngineHost? _host;
    private Ray[] _rays = [];
    private Bounds[] _bounds = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        _host = new EngineHost(new EngineHostOptions { Renderer = new HeadlessRenderer(WorldScene.Width, WorldScene.Height) });
        var camera = WorldScene.MapCamera();
        camera.OrthographicSize = 40;
        camera.Transform.Position = new Vector3(0, 60, -42);
        for (int x = 0; x < 100; x++)
            for (int z = 0; z < 100; z++)
            {
                var box = new SceneObject("box");
                box.Transform.Position = new Vector3(x - 49.5f, (x * 7 + z * 3) % 4 * 0.25f, z - 49.5f);
                box.AddComponent<BoxCollider>();
            }
        _host.Step(1.0 / 35);
        var random = new Random(15);
        _rays = Enumerable.Range(0, Rays)
            .Select(_ => camera.ScreenPointToRay(new Vector2(random.NextSingle() * WorldScene.Width, random.NextSingle() * WorldScene.Height), WorldScene.Width, WorldScene.Height))
            .ToArray();
        _bounds = SceneManager.ActiveScene.RootObjects.Select(o => o.GetComponent<BoxCollider>()).OfType<BoxCollider>().Select(b => b.WorldBounds).ToArray();
        Physics.Raycast(_rays[0], out _); // the broad phase is built once, as in a frame where nothing moved
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public int BruteForceOverBounds()
    {
        int hits = 0;
        foreach (var ray in _rays)
        {
            float best = float.PositiveInfinity;
            foreach (var box in _bounds)
                if (box.IntersectRay(ray, 5000, out float d) && d < best)
                    best = d;
            if (best < float.PositiveInfinity)
                hits++;
        }
        return hits;
    }

    [Benchmark]
    public int BroadPhase()
    {
        int hits = 0;
        foreach (var ray in _rays)
            if (Physics.Raycast(ray, out _, 5000))
                hits++;
        return hits;
    }
}
