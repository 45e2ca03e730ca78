/*
 * Drives a sandboxed client through a hot update from 1.0.0 to 1.0.1 and checks what it stored,
 * logged, reported and requested. xUnit builds a new instance for each test, so each gets its own
 * gate and client from InitializeAsync. A test usually arms a fault or spoils the disk, calls
 * Start, and then runs the client until a condition holds. A process death is played by disposing
 * the client and building another over the same documents directory. The client works through
 * static state such as GameVersion and PlatformRecord, and the shared collection keeps these tests
 * from running in parallel with others in it.
 */
using System.Text.Json;
using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>The whole update against the development gate and content host, on real HTTP over loopback.</summary>
[Collection(ClientSandbox.Collection)]
public sealed class UpdateEndToEndTests : IAsyncLifetime
{
    private const string ListUrlPath = "/content/1.0.1/" + SampleVersions.ListPath;
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private DevGate _gate = null!;
    private ClientSandbox _client = null!;

    public async Task InitializeAsync()
    {
        // The gate must be up first, because both publishing the versions and copying the package
        // take it as an argument.
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", country = "US" });
        _versions.Publish(_gate);
        _client = NewClient();
    }

    public async Task DisposeAsync()
    {
        // This disposes whichever client the test left in the field. OnSmallDisk has then already
        // disposed it once, so ClientSandbox.Dispose has to tolerate a second call.
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    /// <summary>
    /// Each call makes a new root with a fresh package copy. Passing documents puts the new client
    /// on an existing directory, so what an earlier client left there is still in place.
    /// </summary>
    private ClientSandbox NewClient(string? documents = null)
    {
        var root = Directory.CreateTempSubdirectory("norvik-e2e-").FullName;
        var package = Path.Combine(root, "package");
        _versions.CopyPackage(package, _gate);
        return new ClientSandbox(package, documents ?? Path.Combine(root, "documents"));
    }

    /// <summary>Runs body with a client whose document directory is a small tmpfs of its own (skipped where mounting is not allowed).</summary>
    private void OnSmallDisk(string name, int bytes, Action<string> body)
    {
        var documents = Path.Combine(_client.Root, name);
        if (!SmallDisk.TryMount(documents, bytes)) return;
        try
        {
            // The first client gives way to one whose documents lie on the mount. The mount point
            // is inside the first client's root, so that path has to outlive its client.
            _client.Dispose();
            _client = NewClient(documents);
            body(documents);
        }
        finally
        {
            // The body may have put another client in the field, so the field is disposed and not
            // a captured client. It goes before the unmount, since a file still open on the mount
            // would keep it busy.
            _client.Dispose();
            SmallDisk.Unmount(documents);
        }
    }

    private TestBoot Start()
    {
        var boot = _client.StartBoot();
        GameVersion.CheckUpdate();
        return boot;
    }

    private void AssertUpdatedTo101()
    {
        // The version is compared without trimming, so the updated file must hold exactly "1.0.1"
        // with no line end. The packaged one may end in a newline, which is why other tests trim
        // "1.0.0".
        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
        Assert.Equal(SampleVersions.ReadList(Path.Combine(_versions.Published, "1.0.1", SampleVersions.ListPath)),
            SampleVersions.ReadList(_client.Document(SampleVersions.ListPath)));
        // Only the files that differ between the versions are hashed; unchanged files are not
        // covered here.
        foreach (var name in _versions.ChangedNames())
            Assert.Equal(Util.md5file(Path.Combine(_versions.Published, "1.0.1", name)), Util.md5file(_client.Document(name)));
    }

    private static List<string> SentEvents() => PlatformRecord.GameEvents().Select(e => e.Event + ":" + e.Key).ToList();

    /// <summary>The funnel steps sent, without the update screen's download progress steps.</summary>
    private static List<string> FunnelKeys() => SentEvents().Where(k => !IsProgressStep(k)).ToList();

    /// <summary>
    /// Matches "custom_loss:resource_update_30per" but not "custom_loss:resource_update_begin" or
    /// "custom_loss:resource_update_end", which stay in the funnel.
    /// </summary>
    private static bool IsProgressStep(string key) => key.StartsWith("custom_loss:resource_update_", StringComparison.Ordinal) && key.EndsWith("per", StringComparison.Ordinal);

    [Fact]
    public async Task HotUpdateFetchesExactlyTheChangedFilesSavesTheVersionRestartsAndEntersTheGame()
    {
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        // Entering the game does not mean that the last events have been sent. Running until idle
        // lets them reach the gate before its stored events are compared below.
        _client.RunUntilIdle();

        AssertUpdatedTo101();
        Assert.Equal(1, boot.Restarts);
        Assert.Equal(1, boot.GamesEntered);
        var changed = _versions.ChangedNames();
        Assert.NotEmpty(changed);
        // Both sides are sorted because the order of the downloads is not part of the rule. The
        // comparison still counts duplicates, so a file fetched twice or an unchanged file fetched
        // at all fails it.
        Assert.Equal(changed.Select(n => "/content/1.0.1/" + n).Prepend(ListUrlPath).Order(StringComparer.Ordinal),
            _gate.FetchedPaths().Order(StringComparer.Ordinal));
        // One check finds the update and one follows the restart. The log texts below mean "normal
        // hot update" and "no update needed", one for each outcome.
        Assert.Equal(2, _gate.Server.Requests.Snapshot().Count(r => r.Path == "/auth/checkupdate"));
        Assert.True(_client.Logged("正常热更"));
        Assert.True(_client.Logged("不需要更新"));
        Assert.True(_client.Logged("download_files" + changed.Count));

        var host = new Uri(_gate.BaseUrl).Host;
        // The order matters here. The second "connect_gate" belongs to the check after the
        // restart, which adds the first-launch steps but no second "check_update_begin" in this
        // channel, while the Firebase list below does expect it twice.
        Assert.Equal(
        [
            // The hot update task runs up to its first wait as it starts, before the check's last step.
            "custom_loss:check_update_begin", "connect_gate:" + host, "custom_loss:check_update_end",
            "custom_loss:download_version_list", "custom_loss:check_update_end", "custom_loss:parse_version_list", "custom_loss:generate_download_list",
            "custom_loss:resource_update_begin", "custom_loss:resource_update_end",
            "connect_gate:" + host, "custom_loss:prepare_first_launch_begin", "custom_loss:prepare_first_launch_end", "custom_loss:check_update_end",
        ], FunnelKeys());
        Assert.Equal(
        [
            "check_update_begin", "check_update_end", "resource_update_begin", "resource_update_30per", "resource_update_60per",
            "resource_update_90per", "resource_update_end", "check_update_begin", "check_update_end",
        ], PlatformRecord.FirebaseEvents());
        // The space at the end of "55_resource_update_end " is part of the expected name, and the
        // comparison fails without it.
        Assert.Equal(
        [
            "15_check_update_begin", "25_check_update_end", "45_resource_update_begin", "55_resource_update_end ",
            "15_check_update_begin", "25_check_update_end",
        ], PlatformRecord.FunnelStepNames());

        // The update screen reports the download progress in steps of ten per cent, rising to 100.
        var progress = SentEvents().Where(IsProgressStep).Select(k => int.Parse(k["custom_loss:resource_update_".Length..^3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Comparing the list with its sorted copy allows a repeated value but no step backwards:
        // 10, 20, 20 passes and 20, 10 fails.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(100, progress[^1]);

        // The gate's own record is read back over HTTP and compared as a sorted list, so a lost or
        // doubled event shows up while a different order of arrival does not.
        var stored = JsonSerializer.Deserialize<List<StoredEvent>>(await _gate.Http.GetStringAsync("/events"), JsonSerializerOptions.Web)!;
        Assert.Equal(SentEvents().Order(StringComparer.Ordinal), stored.Select(e => e.Event + ":" + e.Key).Order(StringComparer.Ordinal));
        Assert.All(stored, e => Assert.Equal(DeviceInfo.UniqueIdentifier, e.DeviceId));
    }

    [Fact]
    public void AFailingVersionListIsRetriedASecondApartUntilItAnswers()
    {
        // Count = 2 uses the fault up after two requests, so the third gets the real list. That
        // gives the 500, 500, 200 sequence asserted below.
        _gate.Server.Faults.Add(new FaultSwitch { Path = ListUrlPath, Kind = FaultSwitch.Fail, Count = 2, Status = 500 });
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);

        AssertUpdatedTo101();
        Assert.Equal([500, 500, 200], _gate.Server.Requests.Snapshot().Where(r => r.Path == ListUrlPath).Select(r => r.Status));
        var failures = _client.LogTimes("Get remote version list failed: " + _gate.ContentUrl + "/1.0.1/");
        Assert.Equal(2, failures.Count);
        // The lower bound catches a retry that comes too early. The upper one leaves three frames
        // of slack, because the client only advances in whole frames.
        Assert.InRange(failures[1] - failures[0], 1.0, 1.0 + 3 * ClientSandbox.FrameSeconds);
        Assert.Equal(2, PlatformRecord.FunnelStepNames().Count(s => s == "50_resource_update_fail"));
        Assert.Equal(2, FunnelKeys().Count(k => k == "custom_loss:download_version_list_error"));
    }

    [Theory]
    [InlineData(FaultSwitch.Corrupt)]
    [InlineData(FaultSwitch.Cut)]
    public void ADamagedFileIsAlertedAndFetchedAgainUntilItVerifies(string kind)
    {
        var damaged = "/content/1.0.1/" + _versions.ChangedNames()[0];
        // With Count = 1 only the first transfer is damaged and the second is served intact, hence
        // two fetches of this path and a single alert.
        _gate.Server.Faults.Add(new FaultSwitch { Path = damaged, Kind = kind, Count = 1 });
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);

        AssertUpdatedTo101();
        Assert.Equal(2, _gate.FetchedPaths().Count(p => p == damaged));
        Assert.Single(HULoading.Calls, c => c.StartsWith("AlertUpdateError", StringComparison.Ordinal));
        Assert.True(_client.Logged("UpdateRes not complete! remaining: 1"));
        // The two kinds fail at different points: a corrupted file arrives and fails its hash,
        // while a cut one fails as a transfer. The second message names the file relative to the
        // version, so "/content/1.0.1/a/b" loses its slash and then its prefix to become "a/b".
        if (kind == FaultSwitch.Corrupt) Assert.True(_client.Logged("md5 not match"));
        else Assert.True(_client.Logged("UpdateRes failed: " + damaged[1..].Replace("content/1.0.1/", "", StringComparison.Ordinal) + " err: "));
    }

    [Fact]
    public void AGateDownForFourChecksRetriesThreeTimesThenShowsTheLoginFailedDialog()
    {
        // Four failures cover the first check and its three retries. The fault is then used up, so
        // the check started by hand at the end is answered.
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/auth/checkupdate", Kind = FaultSwitch.Fail, Count = 4, Status = 503 });
        var boot = Start();
        _client.RunUntil(() => HULoading.Calls.Any(c => c.StartsWith("AlertLoginFailed", StringComparison.Ordinal)));
        // Retries come about a second apart, so three more seconds would reveal a fifth check; the
        // count below must still be 4.
        _client.RunFor(3);

        Assert.Equal(4, _gate.Server.Requests.Snapshot().Count(r => r.Path == "/auth/checkupdate"));
        Assert.Equal(0, boot.GamesEntered);
        var checks = _client.LogTimes("GateUrl: ");
        Assert.Equal(4, checks.Count);
        for (var i = 1; i < checks.Count; i++) Assert.InRange(checks[i] - checks[i - 1], 1.0, 1.0 + 3 * ClientSandbox.FrameSeconds);
        var failures = PlatformRecord.FunnelSteps().Where(s => (string?)s["step"] == "20_check_update_fail").ToList();
        Assert.Equal(4, failures.Count);
        Assert.Equal("HTTP/1.1 503 Service Unavailable. http error: 503", (string?)failures[0]["failed_description"]);
        Assert.Contains("AlertLoginFailed HTTP/1.1 503 Service Unavailable. http error: 503", HULoading.Calls);

        // The dialog's retry button runs the check again; the gate answers now.
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
    }

    [Fact]
    public void AProcessStoppedMidUpdateStartsAgainAndRepairsWhatIsMissing()
    {
        var changed = _versions.ChangedNames();
        var held = "/content/1.0.1/" + changed[^1];
        // Count = 1 delays only the first request for this file, so the restarted client gets it
        // without waiting for the 60 seconds.
        _gate.Server.Faults.Add(new FaultSwitch { Path = held, Kind = FaultSwitch.Delay, DelayMs = 60_000, Count = 1 });
        var boot = Start();
        var others = changed[..^1];
        // The hash is compared as well as the name, so a file with other content in the same place
        // does not count as arrived.
        bool Arrived(string name) => File.Exists(_client.Document(name)) && Util.md5file(_client.Document(name)) == Util.md5file(Path.Combine(_versions.Published, "1.0.1", name));
        _client.RunUntil(() => others.All(Arrived) && File.Exists(_client.Document(changed[^1]) + DownloadTask.TemporarySuffix));
        var documents = _client.DocumentDir;

        // The process dies here: every file but the held one has arrived, the held one is an empty
        // temporary file beside its target. Its transfer stays held on the server for the rest of the
        // test, as a dead process would leave it.
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("version.txt")).Trim());
        // The version and the list still describe the old state although most files are new. That
        // is what makes the next start look for the update again.
        Assert.False(File.Exists(_client.Document(SampleVersions.ListPath)));
        _client.Dispose();
        // Waits until the held transfer is the only one left. Clearing the request log after that
        // means it records only what the second start asks for.
        Assert.True(SpinWait.SpinUntil(() => WebRequest.InFlight == 1, 10_000));
        _gate.Server.Requests.Clear();

        // The package directory lies beside the documents, so the path is derived from there.
        // NewClient is not used because it would make a new package copy, and this is the same
        // install starting again.
        _client = new ClientSandbox(Path.Combine(Path.GetDirectoryName(documents)!, "package"), documents);
        boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);

        AssertUpdatedTo101();
        // The files that had arrived are not requested again: the second start fetches the list
        // and then just the held file.
        Assert.Equal([ListUrlPath, held], _gate.FetchedPaths());
    }

    [Fact]
    public void AProcessStoppedBetweenSavingTheListAndTheVersionFinishesOnTheNextStart()
    {
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        _client.RunUntilIdle();
        var documents = _client.DocumentDir;

        // As if the process died after the new list was saved and before "version.txt" was.
        File.WriteAllText(_client.Document("version.txt"), "1.0.0\n");
        _client.Dispose();
        _gate.Server.Requests.Clear();

        _client = new ClientSandbox(Path.Combine(Path.GetDirectoryName(documents)!, "package"), documents);
        boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
        Assert.True(_client.Logged("download_files is up to date"));
        // The list is fetched once more to compare against, but no content file is, since nothing
        // is missing.
        Assert.Equal([ListUrlPath], _gate.FetchedPaths());
    }

    [Fact]
    public void AFullDiskShowsTheDiskTipKeepsTheVersionAndTheNextStartRepairs() => OnSmallDisk("small-disk", 512 * 1024, documents =>
    {
        // Leaves 40 KiB of the 512 KiB mount, enough for the client to set up but too little for
        // the whole update.
        SmallDisk.FillLeaving(documents, 40 * 1024);
        var boot = Start();
        // Waiting for a second alert shows that the client tried again and failed again, so the
        // checks below describe a lasting state and not the first failure.
        _client.RunUntil(() => HULoading.Calls.Count(c => c.StartsWith("AlertUpdateError", StringComparison.Ordinal)) >= 2);

        Assert.True(_client.Logged("No space left on device"));
        Assert.Contains("AlertUpdateError " + LoadingTip.GetTip("disk_memory_not_enough_tip"), HULoading.Calls);
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("version.txt")).Trim());
        Assert.False(File.Exists(_client.Document(SampleVersions.ListPath)));
        Assert.Equal(0, boot.GamesEntered);

        // Space is freed and the player starts again.
        _client.Dispose();
        SmallDisk.RemoveFiller(documents);
        _client = NewClient(documents);
        boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
    });

    [Fact]
    public void DownloadsThatFillTheDiskAreRetriedAndTheSameProcessUpdatesOnceSpaceReturns() => OnSmallDisk("full-mid-update", 512 * 1024, documents =>
    {
        SmallDisk.FillLeaving(documents, 40 * 1024);
        var boot = Start();
        // Three retries go by before anything is checked, so the single alert asserted below has
        // not piled up with each attempt.
        _client.RunUntil(() => _client.LogTimes("UpdateRes retry: ").Count >= 3);

        Assert.Contains("AlertUpdateError " + LoadingTip.GetTip("disk_memory_not_enough_tip"), HULoading.Calls);
        Assert.Equal(1, ClientSandbox.AlertsShown);
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("version.txt")).Trim());
        Assert.Equal(0, boot.GamesEntered);
        // No file that failed is left half written, under its name or beside it.
        Assert.Empty(Directory.GetFiles(documents, "*" + DownloadTask.TemporarySuffix, SearchOption.AllDirectories));

        SmallDisk.RemoveFiller(documents);
        // No new client is made here: the running retries must finish the update by themselves and
        // also take the alert down, which brings the count back to 0.
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
        Assert.Equal(0, ClientSandbox.AlertsShown);
    });

    [Fact]
    public void AFullDiskAtTheFirstStartShowsTheDiskTipAndTheSameProcessUpdatesOnceSpaceReturns() => OnSmallDisk("full-disk", 512 * 1024, documents =>
    {
        var engineErrors = new List<string>();
        void OnEngineLog(string text, string stack, LogType type)
        {
            if (type == LogType.Error) engineErrors.Add(text);
        }
        // Unlike the two tests above, no space at all is left, so the failure already comes while
        // the documents directory is set up and not during the downloads.
        SmallDisk.FillLeaving(documents, 0);
        // Subscribed before the boot so that the first error is caught. The event is static, so
        // the handler is removed in the finally block or it would go on receiving messages from
        // later tests.
        EngineLog.MessageReceived += OnEngineLog;
        try
        {
            var boot = _client.StartBoot();
            GameVersion.CheckUpdate();
            // A value set while nothing can be written. It must stay in memory and reach the disk
            // once there is room, which the last assertion checks.
            PreferenceStore.SetString("probe", "written on a full disk");
            _client.RunFor(5);

            // Nothing could be written: the disk tip shows (one alert), the check is tried again every second.
            Assert.Equal(0, boot.GamesEntered);
            // Five seconds at one try per second give about five entries; one either way allows
            // for where the first and last try fall.
            Assert.InRange(_client.LogTimes("CheckUpdate could not set up the document directory").Count, 4, 6);
            Assert.Contains("AlertUpdateError " + LoadingTip.GetTip("disk_memory_not_enough_tip"), HULoading.Calls);
            Assert.Equal(1, ClientSandbox.AlertsShown);
            // The preference store tried every frame and said so once.
            Assert.Single(engineErrors, e => e.StartsWith("Preference store could not be saved", StringComparison.Ordinal));

            // Space is freed; the same process sets up, updates and enters the game.
            SmallDisk.RemoveFiller(documents);
            _client.RunUntil(() => boot.GamesEntered > 0);
            AssertUpdatedTo101();
            Assert.Equal("1.0.0", File.ReadAllText(_client.Document("transfered_version.txt")));
            // A new PreferenceFile reads the value back from the disk, so a value held only in the
            // running store would not pass.
            Assert.Equal("written on a full disk", new PreferenceFile(_client.Document(PreferenceStore.FileName)).GetString("probe"));
        }
        finally
        {
            EngineLog.MessageReceived -= OnEngineLog;
        }
    });

    [Theory]
    [InlineData("cut")]
    [InlineData("empty")]
    [InlineData("zero bytes")]
    public void AnInstalledListThatIsNotWholeCountsAsNoneAndTheNextStartRepairsTheInstall(string damage)
    {
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        _client.RunUntilIdle();
        var documents = _client.DocumentDir;

        // An install left by a client that took a damaged list: version 1.0.1, a file missing, the list damaged.
        var list = _client.Document(SampleVersions.ListPath);
        var whole = File.ReadAllBytes(list);
        // "cut" keeps the first half of the bytes, "empty" is a well-formed archive of an empty
        // text, and the default arm, reached by "zero bytes", leaves a file of length 0.
        File.WriteAllBytes(list, damage switch { "cut" => whole[..(whole.Length / 2)], "empty" => Util.Zip(""), _ => [] });
        var missing = _versions.ChangedNames()[0];
        File.Delete(_client.Document(missing));
        _client.Dispose();
        _gate.Server.Requests.Clear();

        _client = new ClientSandbox(Path.Combine(Path.GetDirectoryName(documents)!, "package"), documents);
        boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        Assert.True(_client.Logged("The installed version list is damaged, every file is checked again from the package version"));
        // "version.txt" still says 1.0.1, but with the list damaged the client falls back to the
        // package version, 1.0.0, and so goes through the update again.
        Assert.True(_client.Logged("LocalVersion: 1.0.0, InAppVersion: 1.0.0"));
        AssertUpdatedTo101();
        // Going back to 1.0.0 does not download everything again: files that are already right are
        // kept, and only the list and the deleted file are fetched.
        Assert.Equal([ListUrlPath, "/content/1.0.1/" + missing], _gate.FetchedPaths());
    }

    [Fact]
    public void AVersionSaveThatFailsIsRetriedEverySecondUntilItSucceeds()
    {
        // A directory where the list's temporary file goes makes every save fail, as a full disk would.
        var blocker = _client.Document(SampleVersions.ListPath + ".tmp");
        // A file cannot be opened for writing under a name that a directory holds, so each save
        // fails while the rest of the disk stays usable.
        Directory.CreateDirectory(blocker);
        var boot = Start();
        _client.RunUntil(() => _client.LogTimes("The version information could not be saved, trying again in 1 s").Count >= 3);

        // The files have been downloaded by now, but the restart waits for the save. Restarting
        // earlier would start the client with the old version on record.
        Assert.Equal(0, boot.Restarts);
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("version.txt")).Trim());
        var tries = _client.LogTimes("The version information could not be saved");
        // Measures the gap between the second and third failure, with the same three frames of
        // slack as the other retry tests.
        Assert.InRange(tries[2] - tries[1], 1.0, 1.0 + 3 * ClientSandbox.FrameSeconds);

        // Removing the directory is enough for the next try to succeed, and the one restart
        // counted at the end shows that the failed tries did not queue up restarts of their own.
        Directory.Delete(blocker);
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
        Assert.Equal(1, boot.Restarts);
    }
}
