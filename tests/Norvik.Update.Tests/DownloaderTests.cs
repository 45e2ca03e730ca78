/*
 * Runs Downloader against a local content server while the engine's clock is stepped by hand, so
 * transfers can be counted frame by frame and waits measured in engine time. Setup starts the
 * gate, then the sandboxed client and its boot. A typical test describes its files with Published,
 * starts the downloader through Run, steps frames until a condition holds, and then checks
 * counters, logs and files on disk. Faults added to the gate delay or damage answers to bring out
 * the transfer limit and the retry.
 */
using System.Security.Cryptography;
using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Update.Tests;

[Collection(ClientSandbox.Collection)]
public sealed class DownloaderTests : IAsyncLifetime
{
    private DevGate _gate = null!;
    private ClientSandbox _client = null!;

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync();
        _client = new ClientSandbox();
        _client.StartBoot();
        HULoading.Open();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    /// <summary>
    /// The size is also the random seed, so two files of equal size have equal bytes; give files
    /// different sizes when their contents must differ. The MD5 is computed from the published
    /// bytes in lowercase hex, so an undamaged download matches it.
    /// </summary>
    private FileVersion Published(string name, int size, int priority = 0)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        var url = _gate.Publish("1.0.1/" + name, bytes);
        return new FileVersion { Name = name, Url = url, MD5 = Convert.ToHexStringLower(MD5.HashData(bytes)), Size = size, Priority = priority };
    }

    /// <summary>
    /// The task does its first work inside this call: with files queued, one transfer is already
    /// running when Run returns, before any frame is stepped.
    /// </summary>
    private FrameTask Run(Downloader downloader, bool daemon = false) => UpdateHost.StartTask(downloader.Start(daemon));

    [Fact]
    public void ADownloaderWithoutFilesEndsAfterItsFirstFrame()
    {
        var downloader = new Downloader(5, [], null, "");
        var task = Run(downloader);
        EngineTestHost.Step(ClientSandbox.FrameSeconds);
        Assert.True(task.IsDone);
        Assert.Equal((0, 0), (downloader.TotalCount, downloader.FinishedCount));
    }

    [Fact]
    public void TransfersStartOnePerFrameUpToTheLimitAndFilesLandInSubDirectories()
    {
        var files = new[] { Published("a/1.bin", 1000), Published("a/b/2.bin", 2000), Published("3.bin", 3000) };
        // Holding the answers back for 300 ms keeps the transfers open while frames are counted; a
        // quick answer would lower the count.
        foreach (var f in files) _gate.Server.Faults.Add(new FaultSwitch { Path = "/content/1.0.1/" + f.Name, Kind = FaultSwitch.Delay, DelayMs = 300 });
        var downloader = new Downloader(5, files, null, "Sub");
        Run(downloader);
        var started = new List<int> { downloader.downloading };
        for (var frame = 0; frame < 4; frame++)
        {
            EngineTestHost.Step(ClientSandbox.FrameSeconds);
            started.Add(downloader.downloading);
        }
        // One transfer opens at the start and one more in each of the next two frames. The count
        // then stays at 3 because the files run out before the limit of 5 is reached.
        Assert.Equal([1, 2, 3, 3, 3], started);
        _client.RunUntil(() => downloader.FinishedCount == 3);
        foreach (var f in files) Assert.True(File.Exists(_client.Document("Sub/" + f.Name)));
        Assert.Equal(6000, downloader.FinishedSize);
    }

    [Fact]
    public void TheLimitBoundsTransfersInFlight()
    {
        var files = Enumerable.Range(0, 4).Select(i => Published($"{i}.bin", 100 + i)).ToArray();
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/content/1.0.1/*", Kind = FaultSwitch.Delay, DelayMs = 300 });
        var downloader = new Downloader(2, files, null, "");
        Run(downloader);
        var most = 0;
        _client.RunUntil(() =>
        {
            // The peak is sampled inside the polling condition. Comparing it for equality with 2
            // proves both that the limit holds and that it is used: strictly serial transfers
            // would peak at 1.
            most = Math.Max(most, downloader.downloading);
            return downloader.FinishedCount == 4;
        });
        Assert.Equal(2, most);
    }

    [Fact]
    public void AFailedFileIsRetriedInANewPassASecondLaterAndCountedTwiceInTheTotal()
    {
        var good = Published("good.bin", 5000);
        var bad = Published("bad.bin", 7000);
        // Count = 1 damages a single answer, so the second pass gets intact bytes and the task can
        // end.
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/content/1.0.1/bad.bin", Kind = FaultSwitch.Corrupt, Count = 1 });
        var downloaded = new List<(string Name, double Time)>();
        var downloader = new Downloader(5, [good, bad], null, "");
        downloader.OnFileDowloaded(name => downloaded.Add((name, Time.UnscaledTimeAsDouble)));
        var task = Run(downloader);
        _client.RunUntil(() => task.IsDone);

        Assert.Equal(["good.bin", "bad.bin"], downloaded.Select(d => d.Name));
        Assert.Equal(12000, downloader.FinishedSize);
        // The first pass queues 5000 + 7000 = 12000 bytes, and queueing bad.bin again adds 7000,
        // giving 19000. FinishedSize counts the file once, when it succeeds.
        Assert.Equal(19000, downloader.TotalSize);
        Assert.True(_client.Logged("UpdateRes not complete! remaining: 1"));
        Assert.True(_client.Logged("CheckFile---> Write file failed: " + _client.Document("bad.bin") + ", md5 not match"));
        Assert.Single(HULoading.Calls, c => c.StartsWith("AlertUpdateError", StringComparison.Ordinal));
        var passEnded = Assert.Single(_client.LogTimes("UpdateRes not complete"));
        // The wait is measured from the log line that closes the first pass: at least one second,
        // with five frames allowed for the transfer itself.
        Assert.InRange(downloaded[1].Time - passEnded, 1.0, 1.0 + 5 * ClientSandbox.FrameSeconds);
    }

    [Fact]
    public void PrioritiesPutLowNumbersFirstAndUnprioritisedFilesAheadOfAll()
    {
        var downloader = new Downloader(5, "");
        downloader.AddTask(new FileVersion { Name = "p3", Priority = 3, Size = 1 });
        downloader.AddTask(new FileVersion { Name = "p1", Priority = 1, Size = 2 });
        Assert.Equal(["p1", "p3"], downloader.Files.Select(f => f.Name));
        // Priority 0 is what a file gets when none is set, and it goes ahead of 1 even when added
        // later.
        downloader.AddTask(new FileVersion { Name = "p0", Priority = 0, Size = 4 });
        downloader.AddTask(new FileVersion { Name = "p2", Priority = 2, Size = 8 });
        Assert.Equal(["p0", "p1", "p2", "p3"], downloader.Files.Select(f => f.Name));
        // The sizes are 1, 2, 4 and 8, so a total of 15 shows that no entry was lost or counted
        // twice.
        Assert.Equal((4, 15L), (downloader.TotalCount, downloader.TotalSize));
    }

    [Fact]
    public void ADaemonKeepsWaitingAndPicksUpALaterFileWithinASecond()
    {
        var downloader = new Downloader(5, "");
        var task = Run(downloader, daemon: true);
        _client.RunFor(3);
        Assert.False(task.IsDone);
        downloader.AddTask(Published("late.bin", 10));
        var added = Time.UnscaledTimeAsDouble;
        _client.RunUntil(() => downloader.FinishedCount == 1);
        Assert.InRange(Time.UnscaledTimeAsDouble - added, 0, 1.0 + 5 * ClientSandbox.FrameSeconds);
        Assert.False(task.IsDone);
    }

    [Fact]
    public void NamesThatLeaveTheDownloadDirectoryAreNeverWritten()
    {
        var escape = Published("x.bin", 10);
        // The name changes after publishing while the URL stays valid, so an attempted fetch would
        // reach the gate. The empty list of fetched paths therefore shows that the refusal comes
        // before the request.
        escape.Name = "../escaped.bin";
        var downloader = new Downloader(5, [escape], null, "PreReleaseUpdate");
        var task = Run(downloader);
        _client.RunUntil(() => task.IsDone);
        Assert.False(File.Exists(_client.Document("escaped.bin")));
        Assert.True(_client.Logged("UpdateRes refused: ../escaped.bin"));
        Assert.Empty(_gate.FetchedPaths());
    }
}
