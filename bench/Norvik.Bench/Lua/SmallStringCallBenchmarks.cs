using BenchmarkDotNet.Attributes;
using Norvik.Bench.Modules;
using Norvik.Lua;

namespace Norvik.Bench.Lua;

/// <summary>
/// Small calls that return a string — sqlite3.version(), pb.typefmt("i"), db:errmsg() — against
/// the same work as plain Lua C API functions (BareStrings). The Ratio column is our time over
/// the bare one's.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class SmallStringCallBenchmarks
{
    private const int Calls = 1_000_000;

    private LuaBench? _ours, _bare;

    [Params("sqlite3.version()", "pb.typefmt('i')", "db:errmsg()")]
    public string Call { get; set; } = "";

    private static string Loop(string call) => $$"""
        local sqlite3, pb = require 'sqlite', require 'pb'
        local db = sqlite3.open_memory()
        return function() for i = 1, {{Calls}} do local s = {{call}} end end
        """;

    [GlobalSetup]
    public void Setup()
    {
        _ours = new LuaBench(Loop(Call));
        // The bare errmsg takes the connection's sqlite3* (db:get_ptr()), as a C library holds it.
        var bareCall = Call.Replace("sqlite3.version", "bare.version", StringComparison.Ordinal)
            .Replace("pb.typefmt", "bare.typefmt", StringComparison.Ordinal)
            .Replace("db:errmsg()", "bare.errmsg(p)", StringComparison.Ordinal);
        _bare = new LuaBench(Loop(bareCall).Replace("return function()", "local p = db:get_ptr()\nreturn function()", StringComparison.Ordinal),
            machine => BareStrings.Register(machine.State.Handle));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours?.Dispose();
        _bare?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "plain Lua C API function")]
    public void Bare() => _bare!.Run();

    [Benchmark(OperationsPerInvoke = Calls, Description = "module function")]
    public void Module() => _ours!.Run();
}
