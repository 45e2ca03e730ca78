using BenchmarkDotNet.Attributes;

namespace Norvik.Bench.Modules;

/// <summary>
/// CJson against Debian's lua-cjson (the C library, in the same kind of machine) on the same
/// 1 MB configuration text: decode to tables, and encode of the decoded tables. The Ratio column
/// is our time over the C library's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CJsonPeerBenchmarks
{
    private LuaBench? _ours, _debian;

    [Params("decode", "encode")]
    public string Operation { get; set; } = "";

    private string Chunk(string module) => Operation == "decode"
        ? $"local cjson = {module}; local doc = DOC; return function() local t = cjson.decode(doc) end"
        : $"local cjson = {module}; local t = cjson.decode(DOC); DOC = nil; return function() local s = cjson.encode(t) end";

    [GlobalSetup]
    public void Setup()
    {
        var text = ConfigDocument.Create(1_000_000);
        _ours = new LuaBench(Chunk("require 'CJson'"), ("DOC", text));
        _debian = new LuaBench(Chunk("debian_cjson"), machine =>
        {
            DebianCJson.Load(machine);
            machine.SetGlobal("DOC", text);
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours?.Dispose();
        _debian?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Debian lua-cjson (C)")]
    public void Debian() => _debian!.Run();

    [Benchmark(Description = "CJson")]
    public void CJson() => _ours!.Run();
}
