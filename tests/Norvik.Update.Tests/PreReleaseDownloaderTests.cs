/*
 * Checks the pre-release downloader against directory states written by hand and against a local
 * gate, and the pre-hot-update transfer beside it. OnDisk lays down a recorded version and,
 * separately, the list that marks a download as finished; a downloader built afterwards has to
 * judge from those files. Download tests point the client's configuration at a DevGate, start the
 * task and step frames until it ends or has got far enough. Transfer tests count the files moved
 * before and after a single frame. The sandbox is booted before each test, and its requests are
 * drained before it is disposed.
 */
using System.Security.Cryptography;
using System.Text;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>The pre-release directory's states, the transfer's order and pacing, and the names a pre-release list may use.</summary>
[Collection(ClientSandbox.Collection)]
public sealed class PreReleaseDownloaderTests : IDisposable
{
    private readonly ClientSandbox _client = new();

    public PreReleaseDownloaderTests() => _client.StartBoot();

    public void Dispose()
    {
        // Comes before the sandbox goes, because a test may end with a download still retrying, as
        // the one with the 404 fault does.
        ProductionClient.DrainRequests();
        _client.Dispose();
    }

    private string PreRelease(string name) => _client.Document(Path.Combine(PreReleaseDownloader.DirName, name));

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The two facts are independent, so a test can have a version without a list (started) or with
    /// one (finished). The file the list names is not written: the list's presence alone counts as
    /// finished.
    /// </summary>
    private void OnDisk(string? recorded, bool complete)
    {
        if (recorded != null) Write(PreRelease("version.txt"), recorded);
        if (complete)
        {
            Directory.CreateDirectory(PreReleaseDownloader.DirPath);
            File.WriteAllBytes(PreRelease("version_list"), Util.Zip("Bundles/Android/a=0cc175b9c0f1b6a831c399e269772661=1"));
        }
    }

    /// <summary>
    /// Columns are the gate's "preDownload", the version recorded on disk, whether the list is
    /// there, the content in use, and whether a download is wanted.
    /// </summary>
    public static TheoryData<string?, string?, bool, string, bool> Downloads => new()
    {
        // "preDownload" equal to the content in use, or older: nothing to fetch.
        { "1.0.1", null, false, "1.0.1", false },
        { "1.0.0", null, false, "1.0.1", false },
        // No "preDownload" at all.
        { null, null, false, "1.0.1", false },
        // A newer pre-release than the one on disk (complete or not).
        { "1.0.2", null, false, "1.0.1", true },
        { "1.0.3", "1.0.2", true, "1.0.1", true },
        // This pre-release was started but not finished: fetch again; finished: nothing to do.
        { "1.0.2", "1.0.2", false, "1.0.1", true },
        { "1.0.2", "1.0.2", true, "1.0.1", false },
        // A version file that holds no version counts as none.
        { "1.0.2", "garbage", false, "1.0.1", true },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void APreReleaseIsWantedWhenNewerThanTheContentInUseAndNotCompleteOnDisk(string? preDownload, string? recorded, bool complete, string local, bool wanted)
    {
        OnDisk(recorded, complete);
        var downloader = new PreReleaseDownloader(preDownload);
        // Finished refers to what is on disk, not to what the gate offers: with 1.0.2 complete and
        // 1.0.3 offered it is true, and a download is still wanted.
        Assert.Equal(complete, downloader.IsCurrentVersionFinished);
        Assert.Equal(wanted, downloader.NeedDownloadPreRelease(new Version(local)));
    }

    /// <summary>
    /// The rule is version &lt; recorded &lt;= target. With 1.3.0 recorded, 1.2.0 to 1.3.0
    /// transfers, 1.2.0 to 1.2.5 would overshoot the target, and 1.3.0 to 1.3.1 has nothing newer
    /// to gain.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", "1.2.0", "1.3.1", true)]
    [InlineData("1.3.0", "1.2.0", "1.3.0", true)]
    [InlineData("1.3.0", "1.2.0", "1.2.5", false)]
    [InlineData("1.3.0", "1.3.0", "1.3.1", false)]
    public void TheHotUpdateTransfersAPreReleaseAboveTheContentInUseAndNotBeyondItsTarget(string recorded, string version, string target, bool transfer)
    {
        OnDisk(recorded, true);
        // Built without a "preDownload", since the decision to transfer rests on the directory and
        // not on what the gate currently names.
        Assert.Equal(transfer, new PreReleaseDownloader(null).NeedTransfer(new Version(version), new Version(target)));
    }

    [Fact]
    public void TheTransferMovesEveryFileButTheVersionFilesWaitingAFrameAfterTheTenth()
    {
        OnDisk("1.3.0", true);
        // Twelve files exceed the batch of ten by two, so the pause shows and one more frame
        // finishes the work.
        for (var i = 0; i < 12; i++) Write(PreRelease($"Bundles/Android/f{i:00}"), "file " + i);
        // A version_list in a subdirectory is left behind like the one at the top, and it is not
        // counted in the progress total of 12.
        Write(PreRelease("Bundles/Android/version_list"), "not a list file at the top");

        HULoading.Open();
        var task = UpdateHost.StartTask(new PreReleaseDownloader(null).DoTransfer());
        // Counted before any frame is stepped, so it shows what the task did on its first run, up
        // to its wait.
        var movedAtOnce = Directory.GetFiles(_client.Document("Bundles/Android")).Length;
        EngineTestHost.Step(ClientSandbox.FrameSeconds);

        Assert.Equal(10, movedAtOnce);
        Assert.True(task.IsDone);
        // The directory is removed with the version files still in it, so a later start finds no
        // pre-release to transfer.
        Assert.False(Directory.Exists(PreReleaseDownloader.DirPath));
        Assert.Equal("file 11", File.ReadAllText(_client.Document("Bundles/Android/f11")));
        Assert.False(File.Exists(_client.Document("Bundles/Android/version_list")));
        Assert.False(File.Exists(_client.Document("version_list")));
        // Progress counts from 1 and carries on across the frame break, from 1/12 to 12/12.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => $"SetLoadingTipUp transfer {i}/12"), HULoading.Calls.Where(c => c.StartsWith("SetLoadingTipUp transfer", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task APreReleaseListCannotNameAFileOutsideItsDirectory()
    {
        await using var gate = await DevGate.StartAsync();
        // With two dollar signs only doubled braces interpolate, so the single braces stay as
        // JSON.
        _client.Package("config.json", $$"""{ "develop": { "Gate": "{{gate.BaseUrl}}", "Hotupdate": "{{gate.ContentUrl}}" } }""");
        var good = Encoding.UTF8.GetBytes("good");
        var md5 = Convert.ToHexStringLower(MD5.HashData(good));
        // Pre-release files are requested under their name plus ".md5 value", and the list under
        // its name plus ".version"; published names have to follow that.
        gate.Publish("1.0.2/Bundles/Android/ok.bin." + md5, good);
        gate.Publish("1.0.2/escape.bin." + md5, good);
        // Three entries with the same MD5 and the right size of 4, differing only in name: one
        // inside the directory, one climbing out with "..", one absolute. Only the name can decide
        // which is kept.
        var list = $"Bundles/Android/ok.bin={md5}=4\n../escape.bin={md5}=4\n/tmp/norvik-absolute.bin={md5}=4\n";
        gate.Publish("1.0.2/Bundles/Android/version_list.1.0.2", Util.Zip(list));

        var downloader = new PreReleaseDownloader("1.0.2");
        var task = UpdateHost.StartTask(downloader.DownloadPreRelease());
        _client.RunUntil(() => task.IsDone);

        Assert.Equal(["Bundles/Android/ok.bin"], downloader.Remote.Keys);
        Assert.Equal("good", File.ReadAllText(PreRelease("Bundles/Android/ok.bin")));
        // Joined to the pre-release directory, "../escape.bin" would land one level up, directly
        // in the documents directory.
        Assert.False(File.Exists(_client.Document("escape.bin")));
        Assert.False(File.Exists("/tmp/norvik-absolute.bin"));
        // Refused names do not hold up completion: the list is still saved and the pre-release
        // counts as finished.
        Assert.True(File.Exists(PreRelease("version_list")));
        Assert.Equal(["/content/1.0.2/Bundles/Android/version_list.1.0.2", "/content/1.0.2/Bundles/Android/ok.bin." + md5], gate.FetchedPaths());
    }

    [Fact]
    public async Task ANewerPreReleaseDropsTheOlderOnesListBeforeItsFilesArrive()
    {
        await using var gate = await DevGate.StartAsync();
        _client.Package("config.json", $$"""{ "develop": { "Gate": "{{gate.BaseUrl}}", "Hotupdate": "{{gate.ContentUrl}}" } }""");
        OnDisk("1.0.2", true);
        var bytes = Encoding.UTF8.GetBytes("next");
        var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        gate.Publish("1.0.3/Bundles/Android/version_list.1.0.3", Util.Zip($"Bundles/Android/next.bin={md5}=4\n"));
        // The list is served but its file answers 404, which holds the download between recording
        // the new version and finishing it.
        gate.Server.Faults.Add(new FaultSwitch { Path = "/content/1.0.3/Bundles/Android/next.bin." + md5, Kind = FaultSwitch.Fail, Status = 404 });

        // The file never arrives: the process is stopped while the downloader retries it.
        var task = UpdateHost.StartTask(new PreReleaseDownloader("1.0.3").DownloadPreRelease());
        // The second request is the one for the file, so by then the list has been handled and the
        // directory is in its in-between state.
        _client.RunUntil(() => gate.FetchedPaths().Count >= 2);
        Assert.False(task.IsDone);

        // A fresh instance stands for the next process start and knows only what the directory
        // holds.
        var next = new PreReleaseDownloader("1.0.3");
        Assert.Equal(new Version("1.0.3"), next.LocalVersion);
        // Had the list of 1.0.2 stayed beside the new version 1.0.3, the directory would look
        // finished and the missing file would not be fetched.
        Assert.False(next.IsCurrentVersionFinished);
        Assert.True(next.NeedDownloadPreRelease(new Version("1.0.1")));
    }

    [Fact]
    public async Task AFailedListFetchEndsTheTaskWithoutRecordingAnything()
    {
        await using var gate = await DevGate.StartAsync();
        _client.Package("config.json", $$"""{ "develop": { "Gate": "{{gate.BaseUrl}}", "Hotupdate": "{{gate.ContentUrl}}" } }""");
        // Nothing is published for 1.0.2, so the request for the list fails. The task still has to
        // end, unlike a failed file, which is retried.
        var task = UpdateHost.StartTask(new PreReleaseDownloader("1.0.2").DownloadPreRelease());
        _client.RunUntil(() => task.IsDone);
        Assert.True(_client.Logged("Get remote version list failed: " + gate.ContentUrl + "/1.0.2/Bundles/Android/version_list.1.0.2"));
        // With no directory left behind, the next start sees no pre-release at all rather than one
        // that was begun.
        Assert.False(Directory.Exists(PreReleaseDownloader.DirPath));
    }

    [Fact]
    public void ThePreHotUpdateTransferVerifiesEachFileWaitsAFrameAfterTheTenthAndSavesTheVersion()
    {
        var files = new List<FileVersion>();
        for (var i = 0; i < 12; i++)
        {
            var name = $"Bundles/Android/p{i:00}";
            var bytes = Encoding.UTF8.GetBytes("pre " + i);
            Directory.CreateDirectory(Path.GetDirectoryName(_client.Document("PreHotUpdate/" + name))!);
            File.WriteAllBytes(_client.Document("PreHotUpdate/" + name), bytes);
            // MD5 and size come from the very bytes written to the side directory, so each file
            // passes the check made before it is installed.
            files.Add(new FileVersion { Name = name, MD5 = Convert.ToHexStringLower(MD5.HashData(bytes)), Size = bytes.Length });
        }
        // Must be set before the transfer, which writes this version to version.txt at its end.
        GameVersion.RemoteVersion = new Version("1.0.1");

        var task = UpdateHost.StartTask(GameVersion.transferPreHotUpdateFiles("list text", files));
        var installedAtOnce = Directory.GetFiles(_client.Document("Bundles/Android")).Length;
        EngineTestHost.Step(ClientSandbox.FrameSeconds);

        // The same pacing as the pre-release transfer: ten files on the first run, the other two
        // after one frame.
        Assert.Equal(10, installedAtOnce);
        Assert.True(task.IsDone);
        Assert.False(Directory.Exists(_client.Document("PreHotUpdate")));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
        // The list text handed to the transfer is stored zipped at the installed list's path, so
        // it has to be unzipped to compare.
        Assert.Equal("list text", Util.Unzip(File.ReadAllBytes(_client.Document(FileVersionList.versionListPath()))));
    }
}
