using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>
/// Pre-release downloads in a production stage: the gate names "preDownload" 1.0.2 while the player runs
/// 1.0.1; the content arrives silently in "PreReleaseUpdate" and is moved into place by the hot update
/// to 1.0.2, which then fetches only what is still missing.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class PreReleaseEndToEndTests : IAsyncLifetime
{
    private const string PreList = "/content/1.0.2/" + SampleVersions.ListPath + ".1.0.2";
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private readonly PreReleaseVersion _next = PreReleaseVersion.Instance;
    private DevGate _gate = null!;
    private ProductionClient _client = null!;

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", country = "US", preDownload = "1.0.2" });
        _versions.Publish(_gate);
        _next.Publish(_gate);
        _client = ProductionClient.Plain(_versions, _gate);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    private string PreRelease(string name) => _client.Sandbox.Document(Path.Combine(PreReleaseDownloader.DirName, name));

    private bool PreReleaseComplete() => File.Exists(PreRelease("version_list"));

    private List<string> Fetched102() => _gate.FetchedPaths("/content/1.0.2/");

    private static List<string> Funnel() => PlatformRecord.GameEventKeys(LossTrack.FunnelEvent);

    /// <summary>The first start: the hot update to 1.0.1, the restart, and the game entered while the pre-release downloads.</summary>
    private TestBoot StartOn101()
    {
        var boot = _client.Boot("US");
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);
        Assert.Equal("1.0.1", File.ReadAllText(_client.Sandbox.Document("version.txt")));
        return boot;
    }

    [Fact]
    public void APreReleaseDownloadsSilentlyAndTheLaterHotUpdateTransfersItAndFetchesOnlyWhatIsMissing()
    {
        var changed = _next.ChangedSince101(_versions);
        Assert.True(changed.Count >= 2);
        var boot = StartOn101();
        _client.RunUntil(PreReleaseComplete);

        // Silently: the game was entered and the update screen closed before any file arrived.
        Assert.Equal(1, boot.GamesEntered);
        Assert.DoesNotContain(HULoading.Calls, c => c.StartsWith("AlertUpdateError", StringComparison.Ordinal));
        Assert.Equal("1.0.2", File.ReadAllText(PreRelease("version.txt")));
        Assert.Equal(changed.Select(n => "/content/1.0.2/" + n + "." + _next.Md5Of(n)).Prepend(PreList).Order(StringComparer.Ordinal),
            Fetched102().Order(StringComparer.Ordinal));
        foreach (var name in changed) Assert.Equal(_next.Md5Of(name), Util.md5file(PreRelease(name)));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Sandbox.Document("version.txt")));
        var steps = Funnel();
        string[] preSteps = ["download_pre_release_version_list", "parse_pre_release_version_list", "generate_pre_release_download_list",
            "pre_release_resource_update_begin", "pre_release_resource_update_end"];
        Assert.Equal(preSteps, steps.Where(preSteps.Contains));

        // One file is lost before the release; the release of 1.0.2 moves the others into place first.
        File.Delete(PreRelease(changed[0]));
        _gate.WriteSettings(new { target = "1.0.2", minHotUpdatePackage = "1.0.0", country = "US" });
        _gate.Server.Requests.Clear();
        PlatformRecord.Clear();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 1);

        Assert.Equal(2, boot.Restarts);
        Assert.Equal("1.0.2", File.ReadAllText(_client.Sandbox.Document("version.txt")));
        Assert.False(Directory.Exists(PreReleaseDownloader.DirPath));
        Assert.Equal(["/content/1.0.2/" + SampleVersions.ListPath, "/content/1.0.2/" + changed[0]], Fetched102());
        foreach (var name in changed) Assert.Equal(_next.Md5Of(name), Util.md5file(_client.Sandbox.Document(name)));
        string[] transferSteps = ["transfer_pre_release_resource_begin", "transfer_pre_release_resource_end", "download_version_list"];
        Assert.Equal(transferSteps, Funnel().Where(transferSteps.Contains));
    }

    [Fact]
    public void AnInterruptedPreReleaseDownloadResumesWithOnlyTheFilesNotYetMatching()
    {
        var changed = _next.ChangedSince101(_versions);
        var held = "/content/1.0.2/" + changed[^1] + "." + _next.Md5Of(changed[^1]);
        _gate.Server.Faults.Add(new FaultSwitch { Path = held, Kind = FaultSwitch.Delay, DelayMs = 60_000, Count = 1 });
        StartOn101();
        bool Arrived(string name) => Util.md5file(PreRelease(name)) == _next.Md5Of(name);
        // Until the gate holds the last transfer (its switch is used up) and the others have arrived.
        _client.RunUntil(() => _gate.Server.Faults.Snapshot().Count == 0 && changed[..^1].All(Arrived));

        // The process dies with one file still empty: the directory names 1.0.2 but holds no list.
        Assert.Equal("1.0.2", File.ReadAllText(PreRelease("version.txt")));
        Assert.False(PreReleaseComplete());
        var documents = _client.Sandbox.DocumentDir;
        // The held transfer is dropped as the process goes; no frame runs after it.
        _gate.Server.Faults.Clear();
        _client.Dispose();
        Assert.True(SpinWait.SpinUntil(() => WebRequest.InFlight == 0, 10_000));
        _gate.Server.Requests.Clear();

        _client = ProductionClient.Plain(_versions, _gate, documents);
        var boot = _client.Boot("US");
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0 && PreReleaseComplete());

        Assert.Equal([PreList, held], Fetched102());
        foreach (var name in changed) Assert.True(Arrived(name), name);
        Assert.Equal(0, boot.Restarts);
    }
}
