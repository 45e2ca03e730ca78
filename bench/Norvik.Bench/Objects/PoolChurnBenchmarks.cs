/*
 * Times taking objects through an ObjectManager against building them directly from the same
 * templates. Setup creates the managed objects and keeps their ids; before each Retake iteration
 * those ids are recycled, and Retake stores the ids it gets for the next round. The baseline
 * bypasses the manager, so its objects are collected in a list and destroyed after each iteration.
 */
using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.Objects;

/// <summary>
/// 10,000 objects of 10 templates taken again from their pools (each iteration starts with all of
/// them recycled), against instantiating the same templates. Goal: 0 bytes allocated per re-take.
/// </summary>
[MemoryDiagnoser]
public class PoolChurnBenchmarks
{
    private const int Objects = 10_000;

    private EngineHost _host = null!;
    private BenchTemplates _templates = null!;
    private ObjectManager _objects = null!;
    private readonly int[] _ids = new int[Objects];
    /// <summary>
    /// Sized up front so that adding one invocation's objects does not grow the list inside the
    /// timed code.
    /// </summary>
    private readonly List<SceneObject> _instances = new(Objects);

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        _host = new EngineHost();
        _templates = new BenchTemplates();
        _objects = new ObjectManager { Templates = _templates };
        _objects.Init();
        for (int i = 0; i < Objects; i++)
            _ids[i] = _objects.CreateOrGetObj(BenchTemplates.PathOf(i));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _objects.DestroyAll();
        _host.Dispose();
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet default to one invocation per iteration, so each
    /// Retake starts from recycled objects.
    /// </summary>
    [IterationSetup(Target = nameof(Retake))]
    public void RecycleAll()
    {
        foreach (int id in _ids)
            _objects.RecycleObj(id, 0, true);
    }

    [IterationCleanup(Target = nameof(InstantiateTemplate))]
    public void DestroyInstances()
    {
        foreach (var obj in _instances)
            SceneObject.DestroyImmediate(obj);
        _instances.Clear();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Objects, Description = "instantiate the template")]
    public void InstantiateTemplate()
    {
        for (int i = 0; i < Objects; i++)
            _instances.Add(_templates.Instantiate(BenchTemplates.PathOf(i), out _)!);
    }

    [Benchmark(OperationsPerInvoke = Objects, Description = "CreateOrGetObj from the pool")]
    public void Retake()
    {
        // Ids must be written back, because RecycleAll recycles whatever this array holds.
        for (int i = 0; i < Objects; i++)
            _ids[i] = _objects.CreateOrGetObj(BenchTemplates.PathOf(i));
    }
}
