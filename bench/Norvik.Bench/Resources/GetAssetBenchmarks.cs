using BenchmarkDotNet.Attributes;
using Norvik.Engine.Assets;

namespace Norvik.Bench.Resources;

/// <summary>
/// A second GetAsset of a registered asset (lower-casing, registry lookup, liveness, count updates and the
/// bundle's retain) against a plain dictionary lookup of the same key. Goal: at most 4 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class GetAssetBenchmarks
{
    private const string Key = "prefabs/units/knight";
    private readonly Dictionary<string, TextAsset> _plain = new(StringComparer.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        ResMgr.DisposeAll();
        var asset = new TextAsset("knight", [1, 2, 3]);
        for (int i = 0; i < 1000; i++)
        {
            var other = new TextAsset("x" + i, []);
            LoadedSAssets.Add("prefabs/units/x" + i, other, "prefabs/prefabs/units");
            _plain["prefabs/units/x" + i] = other;
        }
        LoadedSAssets.Add(Key, asset, "prefabs/prefabs/units");
        _plain[Key] = asset;
    }

    [GlobalCleanup]
    public void Cleanup() => ResMgr.DisposeAll();

    [Benchmark(Baseline = true)]
    public TextAsset? DictionaryLookup() => _plain.TryGetValue(Key, out var asset) ? asset : null;

    [Benchmark]
    public TextAsset? GetRegisteredAsset() => ResMgr.Instance.GetAsset<TextAsset>(Key);
}
