using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Norvik.Bench.Modules;

/// <summary>
/// The first pass of a 100,000-row select in a fresh process (cold: each launch times one pass
/// right after the table was filled) against the same pass once warm. The Ratio column is the
/// cold pass's time over the warm one's.
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 8, id: "warm", baseline: true)]
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, id: "cold")]
public class SqliteColdSelectBenchmarks
{
    private LuaBench? _lua;

    [GlobalSetup]
    public void Setup() => _lua = new LuaBench(SqliteUnitTable.Functions + """
        local sqlite3 = require 'sqlite'
        local db = sqlite3.open_memory()
        fill_units(db, 100000)
        return function() return select_units(db) end
        """);

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Description = "select of 100,000 rows (urows)")]
    public void Select() => _lua!.Run();
}
