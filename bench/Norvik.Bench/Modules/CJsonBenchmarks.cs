/*
 * Times CJson against System.Text.Json in both directions on text from ConfigDocument. Each setup
 * passes the text to a LuaBench as the global DOC; its chunk does the preparation once and returns
 * the closure that Run calls for each measurement.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;

namespace Norvik.Bench.Modules;

/// <summary>CJson.decode against JsonNode.Parse on the same configuration text (both build a tree of values).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CJsonDecodeBenchmarks
{
    private byte[] _text = [];
    private LuaBench? _lua;

    [Params(1_000_000, 10_000_000)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = ConfigDocument.Create(Bytes);
        // The text is held as an upvalue, and each call drops its decoded table, so the garbage
        // made by decoding is part of what is timed.
        _lua = new LuaBench("local cjson = require 'CJson'; local doc = DOC; return function() local t = cjson.decode(doc) end", ("DOC", _text));
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Baseline = true)]
    public JsonNode? SystemTextJson() => JsonNode.Parse(_text);

    [Benchmark]
    public void CJson() => _lua!.Run();
}

/// <summary>CJson.encode of a decoded table against JsonNode.ToJsonString of the parsed tree.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class CJsonEncodeBenchmarks
{
    private JsonNode? _node;
    private LuaBench? _lua;

    [Params(1_000_000, 10_000_000)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var text = ConfigDocument.Create(Bytes);
        _node = JsonNode.Parse(text);
        // Decoding happens once, here. Clearing DOC drops the global reference to the source text,
        // so only the table needs to stay alive while encoding is timed.
        _lua = new LuaBench("local cjson = require 'CJson'; local t = cjson.decode(DOC); DOC = nil; return function() local s = cjson.encode(t) end", ("DOC", text));
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Baseline = true)]
    public string SystemTextJson() => _node!.ToJsonString();

    [Benchmark]
    public void CJson() => _lua!.Run();
}
