/*
 * Times a full content build against a build after a one-file edit. Setup copies the sample
 * project to a temporary directory, and both benchmarks build that copy into an out directory
 * beside it. What sets them apart is the iteration setup before each: one removes earlier results,
 * the other builds and then edits a file.
 */
using BenchmarkDotNet.Attributes;
using Norvik.Pack;

namespace Norvik.Bench.Resources;

/// <summary>
/// Packing the sample content project from scratch, and again after one file changed (which must rebuild
/// only the bundle of that file; the build fails otherwise).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class PackBenchmarks
{
    private string _work = "";
    private string _project = "";

    [GlobalSetup]
    public void Setup()
    {
        _work = Directory.CreateTempSubdirectory("norvik-pack-bench-").FullName;
        _project = Path.Combine(_work, "thornhold");
        CopyTree(Path.Combine(RepositoryRoot(), "samples", "thornhold"), _project);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_work, true);

    [IterationSetup(Target = nameof(FromScratch))]
    public void Clean()
    {
        // Either directory may be missing, as before the first build, and Directory.Delete throws
        // on a missing one.
        foreach (string dir in new[] { Path.Combine(_work, "out"), Path.Combine(_project, "obj") })
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
    }

    [IterationSetup(Target = nameof(OneFileChanged))]
    public void BuildThenEdit()
    {
        // This unmeasured build brings the output up to date, so the edit is the one change the
        // measured build finds. Each iteration appends one more newline, so the file differs from
        // its last built state every time.
        Build();
        File.AppendAllText(Path.Combine(_project, "Assets/BundleResources/data/units.json"), "\n");
    }

    [Benchmark(Baseline = true)]
    public PackSummary FromScratch() => Build();

    [Benchmark]
    public PackSummary OneFileChanged()
    {
        var summary = Build();
        if (summary.Rebuilt.Count != 1 || summary.Rebuilt[0] != "data/data")
            throw new InvalidOperationException("expected only data/data to be rebuilt, got " + string.Join(", ", summary.Rebuilt));
        return summary;
    }

    private PackSummary Build() => new Packer(new ContentProject(_project), Path.Combine(_work, "out"), "Android").Build();

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the benchmark's own directory to the first one holding the solution file;
        // past the drive root Parent is null and the method throws.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Norvik.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "obj")
                CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
