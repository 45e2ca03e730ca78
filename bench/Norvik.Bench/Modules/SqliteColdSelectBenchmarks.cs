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
    public void Setup() => _lua = new LuaBench("""
        local sqlite3 = require 'sqlite'
        local db = sqlite3.open_memory()
        db:exec('create table unit(id integer primary key, name text, hp integer, speed real)')
        db:exec('begin')
        local s = db:prepare('insert into unit(name, hp, speed) values(?, ?, ?)')
        for i = 1, 100000 do
          s:bind_values('unit', i, 1.5)
          s:step()
          s:reset()
        end
        s:finalize()
        db:exec('commit')
        return function()
          local n = 0
          for id, name, hp, speed in db:urows('select id, name, hp, speed from unit') do n = n + hp end
          return n
        end
        """);

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Description = "select of 100,000 rows (urows)")]
    public void Select() => _lua!.Run();
}
