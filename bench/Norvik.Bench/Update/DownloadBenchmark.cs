/*
 * Compares the engine's downloader with curl on the same files, served by a gate server inside
 * this process. Setup publishes random files, records each one's URL, hash and size, then starts
 * the engine host and writes a curl configuration with the same URLs. The downloader benchmarks
 * share one loop that steps the engine until the task ends, paced or unpaced. Downloads are
 * deleted after each iteration, while the server and its content last until the global cleanup.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Bench.Update;

/// <summary>
/// Downloading 500 files of 20 KB and 20 files of 5 MB from the development content host with five
/// transfers at once: the download engine with frames stepped at once and at the player's 35 frames a
/// second, against curl fetching the same URLs with --parallel --parallel-max 5.
/// </summary>
[InProcess]
[WarmupCount(1)]
[IterationCount(3)]
public class DownloadBenchmark
{
    private const int TargetFrameRate = 35;
    private string _root = "";
    private string _documents = "";
    private FileVersion[] _files = [];
    private GateServer? _gate;
    private EngineHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("norvik-bench-download-").FullName;
        var content = Path.Combine(_root, "content");
        var settings = Path.Combine(_root, "gate.json");
        File.WriteAllText(settings, "{}");
        Directory.CreateDirectory(content);
        // Port 0 lets the system pick a free port, so the URLs can be built only after the server
        // has started.
        _gate = GateServer.StartAsync(new GateOptions(IPAddress.Loopback, 0, settings, content, Path.Combine(_root, "events.db"))).GetAwaiter().GetResult();
        // The fixed seed gives the same file contents in every run.
        var random = new Random(2);
        var files = new List<FileVersion>();
        void Publish(string name, int size)
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            var path = Path.Combine(content, "1.0.1", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            files.Add(new FileVersion
            {
                Name = name, Url = $"{_gate!.BaseUrl}/content/1.0.1/{name}",
                MD5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), Size = size,
            });
        }
        for (var i = 0; i < 500; i++) Publish($"small/s{i}", 20 * 1024);
        for (var i = 0; i < 20; i++) Publish($"large/l{i}", 5 * 1024 * 1024);
        _files = [.. files];
        _documents = Path.Combine(_root, "documents");
        var package = Path.Combine(_root, "package");
        Directory.CreateDirectory(package);
        _host = BenchBoot.Start(package, _documents);
        File.WriteAllLines(Path.Combine(_root, "curl.cfg"),
            _files.SelectMany(f => new[] { $"url = \"{f.Url}\"", $"output = \"{Path.Combine(_root, "curl", f.Name)}\"" }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host and the server stop before the directory holding their files is deleted.
        _host?.Dispose();
        _gate?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, true);
    }

    [IterationCleanup]
    public void RemoveDownloads()
    {
        // Files left in place could be taken as already downloaded, and the next iteration would
        // then measure less work.
        foreach (var dir in new[] { _documents, Path.Combine(_root, "curl") })
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Benchmark(Baseline = true)]
    public void CurlParallelFive() =>
        BenchBoot.RunShell("curl --parallel --parallel-max 5 --create-dirs -s -K curl.cfg", _root);

    [Benchmark]
    public void DownloaderFramesAtOnce() => Download(frameSeconds: 0);

    [Benchmark]
    public void DownloaderAt35FramesASecond() => Download(frameSeconds: 1.0 / TargetFrameRate);

    /// <summary>Runs the downloader to its end; with a frame time, each frame waits for its slot of real time.</summary>
    private void Download(double frameSeconds)
    {
        var downloader = new Downloader(5, _files, null, "");
        var task = UpdateHost.StartTask(downloader.Start(false));
        var clock = Stopwatch.StartNew();
        var frames = 0;
        // The task advances as the engine is stepped, so this loop is what drives the download.
        while (!task.IsDone)
        {
            frames++;
            _host!.Step(frameSeconds);
            // The due time counts from the start, not from the previous frame, so one slow frame
            // does not delay all later ones. At 35 frames a second, frame 70 is due at 2 seconds;
            // with a frame time of 0 it is due at once and the loop does not sleep.
            var due = TimeSpan.FromSeconds(frames * frameSeconds);
            if (clock.Elapsed < due) Thread.Sleep(due - clock.Elapsed);
        }
        // A task can end with files missing, and timing such a run would make the downloader look
        // faster than it is.
        if (downloader.FinishedCount != _files.Length) throw new InvalidOperationException("the download did not complete");
    }
}
