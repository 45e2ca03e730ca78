namespace Norvik.Update.Tests;

/// <summary>
/// A pre-hot-update in a production stage: 1.0.1 downloads into "PreHotUpdate" while the player plays;
/// the next check installs it with MD5 checks, retries what failed to verify, and restarts.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class PreHotUpdateEndToEndTests : IAsyncLifetime
{
    private const string ListUrlPath = "/content/1.0.1/" + SampleVersions.ListPath;
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private DevGate _gate = null!;
    private ProductionClient _client = null!;

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", country = "US", preHotUpdate = true });
        _versions.Publish(_gate);
        _client = ProductionClient.Plain(_versions, _gate);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    private static List<string> Funnel() => PlatformRecord.GameEventKeys(LossTrack.FunnelEvent);

    private string Md5In101(string name) => SampleVersions.ReadList(Path.Combine(_versions.Published, "1.0.1", SampleVersions.ListPath))[name];

    [Fact]
    public void TheGameIsEnteredDuringTheDownloadAndTheNextCheckInstallsItRetryingAFailedFile()
    {
        var changed = _versions.ChangedNames();
        var preHot = (string name) => _client.Sandbox.Document(Path.Combine(FileVersionList.PreHotUpdateDir, name));
        var boot = _client.Boot("US");
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);

        // The game runs while the files arrive in the side directory; the content in use stays 1.0.0.
        Assert.False(changed.All(n => Util.md5file(preHot(n)) == Md5In101(n)));
        _client.RunUntil(() => Funnel().Contains("pre_hot_update_resource_update_end"));
        foreach (var name in changed) Assert.Equal(Md5In101(name), Util.md5file(preHot(name)));
        Assert.Equal("1.0.0", File.ReadAllText(_client.Sandbox.Document("version.txt")).Trim());
        string[] downloadSteps = ["download_pre_hotupdate_version_list", "parse_pre_hotupdate_version_list", "generate_pre_hotupdate_download_list",
            "pre_hot_update_resource_update_begin", "pre_hot_update_resource_update_end"];
        Assert.Equal(downloadSteps, Funnel().Where(downloadSteps.Contains));

        // The installed copy of one file cannot be written for now: a directory stands in its place.
        var stuck = _client.Sandbox.Document(changed[0]);
        Directory.CreateDirectory(stuck);
        PlatformRecord.Clear();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => Funnel().Contains("transfer_pre_hotupdate_resource_file_begin"));
        Assert.DoesNotContain("transfer_pre_hotupdate_resource_file_end", Funnel());
        Directory.Delete(stuck);
        _client.RunUntil(() => boot.GamesEntered > 1);

        // The retry installed the file; the status was then cleaned, so one more check re-validated every
        // installed file against the package version (nothing left to move) before the game was entered.
        Assert.Equal(
            ["transfer_pre_hotupdate_resource_file_begin", "transfer_pre_hotupdate_resource_file_begin", "transfer_pre_hotupdate_resource_file_end",
             "transfer_pre_hotupdate_resource_file_begin", "transfer_pre_hotupdate_resource_file_end"],
            Funnel().Where(s => s.StartsWith("transfer_pre_hotupdate", StringComparison.Ordinal)));
        Assert.Equal(2, boot.Restarts);
        Assert.Equal("1.0.1", File.ReadAllText(_client.Sandbox.Document("version.txt")));
        Assert.False(Directory.Exists(_client.Sandbox.Document(FileVersionList.PreHotUpdateDir)));
        foreach (var name in changed) Assert.Equal(Md5In101(name), Util.md5file(_client.Sandbox.Document(name)));
        // Every changed file was downloaded once; the later checks only fetched the list.
        Assert.Equal(changed.Select(n => "/content/1.0.1/" + n).Concat(Enumerable.Repeat(ListUrlPath, 3)).Order(StringComparer.Ordinal),
            _gate.FetchedPaths().Order(StringComparer.Ordinal));
    }
}
