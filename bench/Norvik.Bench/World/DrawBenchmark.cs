using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.World;

/// <summary>
/// What the world draw benchmarks share: each process opens one window, our path's
/// (<see cref="Host"/>) or raylib's (<see cref="Baseline"/>), and closes it after the runs.
/// </summary>
public abstract class DrawBenchmark
{
    private protected EngineHost? Host { get; set; }

    private protected RaylibBaseline? Baseline { get; set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        Host?.Dispose();
        Baseline?.Dispose();
    }
}
