/*
 * Times opening one bundle and taking all its textures against reading the same file whole. Setup
 * writes the bundle to a temporary directory, both benchmarks read it through the stored path and
 * names, and Cleanup deletes the directory.
 */
using BenchmarkDotNet.Attributes;
using Norvik.Engine;
using Norvik.Engine.Assets;

namespace Norvik.Bench.Resources;

/// <summary>
/// Opening a bundle of 200 small textures and taking every asset (index, reads, PNG decodes) against
/// reading the same file with File.ReadAllBytes. Assets per second = 200 / mean; MB/s = file size / mean.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int Count = 200;
    private string _dir = "";
    private string _path = "";
    private string[] _names = [];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("norvik-bundle-bench-").FullName;
        var writer = new AssetContainerWriter();
        _names = Enumerable.Range(0, Count).Select(i => $"icon{i:D3}").ToArray();
        for (int i = 0; i < Count; i++)
        {
            var image = new Image(32, 32);
            // The cast keeps the low eight bits: byte 10 of image 2 is 310 + 14 = 324, stored as
            // 68.
            for (int p = 0; p < image.Pixels.Length; p++)
                image.Pixels[p] = (byte)(p * 31 + i * 7);
            writer.Add(_names[i], AssetType.Texture, PngCodec.Encode(image));
        }
        _path = Path.Combine(_dir, "icons");
        File.WriteAllBytes(_path, writer.ToArray(BundleOffset.Of("icons")));
        Console.WriteLine($"// bundle of {Count} textures: {new FileInfo(_path).Length:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Baseline = true)]
    public int ReadAllBytes() => File.ReadAllBytes(_path).Length;

    [Benchmark]
    public int LoadBundleAndTakeEveryTexture()
    {
        var bundle = AssetBundle.LoadFromFile(_path, BundleOffset.Of("icons"));
        int pixels = 0;
        foreach (string name in _names)
            pixels += bundle.LoadAsset<Texture2D>(name)!.Width;
        // Each call opens a new bundle, so no decoded texture is reused. Unloading closes its file
        // handle and takes it out of the static set of loaded bundles, which would otherwise grow
        // with each call.
        bundle.Unload(true);
        return pixels;
    }
}
