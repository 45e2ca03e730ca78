using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Norvik.Engine;

namespace Norvik.Bench.Update;

/// <summary>
/// Comparing a 20,000-entry version list against a document directory where every file is present
/// (nothing to download), with the frames stepped at once so the work is measured, not the frame rate;
/// against md5sum hashing the same files, and our hashing alone (its share of the comparison).
/// </summary>
[InProcess]
[WarmupCount(1)]
[IterationCount(5)]
public class VersionListCompareBenchmark
{
    public const int Entries = 20_000;
    private const int FileSize = 2048;
    private string _root = "";
    private string _documents = "";
    private List<FileVersion> _entries = [];
    private EngineHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("norvik-bench-list-").FullName;
        _documents = Path.Combine(_root, "documents");
        var package = Path.Combine(_root, "package");
        Directory.CreateDirectory(package);
        var random = new Random(1);
        var bytes = new byte[FileSize];
        for (var i = 0; i < Entries; i++)
        {
            var name = $"Bundles/Android/d{i % 100}/f{i}";
            var path = Path.Combine(_documents, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            random.NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            _entries.Add(new FileVersion { Name = name, MD5 = Convert.ToHexStringLower(MD5.HashData(bytes)), Size = FileSize });
        }
        _host = BenchBoot.Start(package, _documents);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public void Md5sumOfTheSameFiles() =>
        BenchBoot.RunShell("find Bundles -type f -print0 | xargs -0 md5sum > /dev/null", _documents);

    [Benchmark]
    public int CompareTheList()
    {
        var list = new FileVersionList("", false);
        foreach (var entry in _entries) list.Remote.Add(entry.Name, entry);
        var routine = list.genDownloadList();
        while (routine.MoveNext())
        {
            // a frame: stepped at once
        }
        return list.NeedDownloadFiles.Count;
    }

    [Benchmark]
    public int HashingAlone()
    {
        var length = 0;
        foreach (var entry in _entries) length += Util.md5file(_documents + "/" + entry.Name).Length;
        return length;
    }
}
