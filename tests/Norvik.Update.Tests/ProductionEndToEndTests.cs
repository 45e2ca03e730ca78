using System.Globalization;
using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>
/// Production stages end to end: the default gate over HTTP, backup gates over HTTPS certified by the
/// test authority, one certified by an unknown authority. Production logs only errors, so these tests
/// observe through the preference store, the events the client sent, the gates' request logs and the
/// files on disk.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class ProductionEndToEndTests : IAsyncLifetime
{
    private const string CheckPath = "/auth/checkupdate";
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private readonly List<TlsGate> _backups = [];
    private DevGate _gate = null!;
    private ProductionClient? _client;

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", country = "US" });
        _versions.Publish(_gate);
    }

    public async Task DisposeAsync()
    {
        _client?.Dispose();
        foreach (var backup in _backups) await backup.DisposeAsync();
        await _gate.DisposeAsync();
    }

    private async Task<TlsGate> Backup(int address, TestAuthority? authority = null, bool content = false)
    {
        var gate = await TlsGate.StartAsync(TestAuthority.GateAddresses[address], _gate.SettingsFile, content ? _gate.ContentRoot : null, authority);
        _backups.Add(gate);
        return gate;
    }

    private static List<string> Sent(string category) =>
        PlatformRecord.GameEventKeys(category);

    private static List<string> ContentFetched(GateServer server) =>
        server.Requests.Snapshot().Where(r => r.Method == "GET" && r.Path.StartsWith("/content/1.0.1/", StringComparison.Ordinal) && r.Status == 200).Select(r => r.Path).ToList();

    [Fact]
    public async Task TheSpeedTestPicksTheFastestGateFailedChecksMoveToTheNextBestAndAFailingContentHostMovesToItsBackup()
    {
        var slow = await Backup(1);
        var fast = await Backup(2, content: true);
        var medium = await Backup(3);
        var stranger = await Backup(4, TestAuthority.Unknown);
        var chinaOnly = await Backup(5);
        slow.Server.Faults.Add(new FaultSwitch { Path = "/auth/speedtest", Kind = FaultSwitch.Delay, DelayMs = 400 });
        medium.Server.Faults.Add(new FaultSwitch { Path = "/auth/speedtest", Kind = FaultSwitch.Delay, DelayMs = 150 });
        // The default content host fails every request of the new version.
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/content/1.0.1/*", Kind = FaultSwitch.Fail, Status = 503 });
        _client = new ProductionClient(_versions, _gate, ProductionClient.Config(_gate.BaseUrl, _gate.ContentUrl,
            ["http://127.0.0.1:1/content", fast.ContentUrl], [slow.Entry, fast.Entry, medium.Entry, stranger.Entry, chinaOnly.Entry]));
        var now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        GateConfig.Now = () => now;
        var boot = _client.Boot("US");

        UpdateHost.StartTask(NetPing.TestSpeed());
        _client.RunUntil(() => NetPing.finishTest);

        // Best first; the unknown authority's gate answered no probe; outside China the last entry is not measured.
        Assert.Equal([fast.Entry, medium.Entry, slow.Entry, stranger.Entry], NetPing.GateHosts.Select(h => h.Host));
        Assert.Equal([1f, 1f, 1f, 0f], NetPing.GateHosts.Select(h => h.Success));
        Assert.Empty(stranger.Statuses("/auth/speedtest"));
        Assert.Empty(chinaOnly.Statuses("/auth/speedtest"));
        Assert.Equal(fast.Entry, PreferenceStore.GetString(GateConfig.BackupGateHostKey));
        Assert.Equal((now.ToUnixTimeSeconds() + 3600).ToString(CultureInfo.InvariantCulture), PreferenceStore.GetString(GateConfig.BackupGateHostExpireKey));
        Assert.Equal(fast.Server.TlsBaseUrls[0], GateConfig.GateUrl());
        Assert.Equal([fast.Url.Host], Sent("recommend_gate"));

        // The chosen gate fails one check: the next best gate not yet used takes over.
        fast.Server.Faults.Add(new FaultSwitch { Path = CheckPath, Kind = FaultSwitch.Fail, Count = 1, Status = 503 });
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);

        // The answer's country ("US") applies the country rule, which lets the check after the restart go
        // to the default gate again.
        Assert.Equal([503], fast.Statuses(CheckPath));
        Assert.Equal([200], medium.Statuses(CheckPath));
        Assert.Equal([200], _gate.Server.Requests.Snapshot().Where(r => r.Path == CheckPath).Select(r => r.Status));
        Assert.Equal([fast.Url.Host, medium.Url.Host], Sent("recommend_gate"));
        Assert.Equal(medium.Entry, PreferenceStore.GetString(GateConfig.BackupGateHostKey));
        // "connect_gate" names the gate in use once the answer has been read, after the country rule.
        Assert.Equal([new Uri(_gate.BaseUrl).Host, new Uri(_gate.BaseUrl).Host], Sent("connect_gate"));

        // The version list failed at the default content host; everything came from the backup content host.
        Assert.Contains(_gate.Server.Requests.Snapshot(), r => r.Path == "/content/1.0.1/" + SampleVersions.ListPath && r.Status == 503);
        Assert.Empty(ContentFetched(_gate.Server));
        Assert.Equal(_versions.ChangedNames().Select(n => "/content/1.0.1/" + n).Prepend("/content/1.0.1/" + SampleVersions.ListPath).Order(StringComparer.Ordinal),
            ContentFetched(fast.Server).Order(StringComparer.Ordinal));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Sandbox.Document("version.txt")));
        Assert.Equal(1, boot.Restarts);

        // Production logs only errors.
        Assert.False(_client.Sandbox.Logged("GateUrl: "));
        Assert.False(_client.Sandbox.Logged("正常热更"));
    }

    public static TheoryData<string, int[]> Rotations => new()
    {
        // Gate 0 is the default gate; outside China the cycle never reaches the last backup. A failed
        // check clears the country the update flow holds (CleanCountryInfo), so from the first failure
        // on a device in China rotates as one outside it, until a gate answers with its country again.
        { "US", [0, 1, 2, 0] },
        { "CN", [0, 1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public async Task WithoutMeasuredGatesFailedChecksFollowTheConfiguredRotation(string country, int[] expected)
    {
        var backups = new[] { await Backup(1), await Backup(2), await Backup(3) };
        var servers = backups.Select(b => b.Server).Prepend(_gate.Server).ToList();
        foreach (var server in servers) server.Faults.Add(new FaultSwitch { Path = CheckPath, Kind = FaultSwitch.Fail, Status = 503 });
        _client = new ProductionClient(_versions, _gate, ProductionClient.Config(_gate.BaseUrl, _gate.ContentUrl, [], backups.Select(b => b.Entry)));
        var boot = _client.Boot(country);

        GameVersion.CheckUpdate();
        _client.RunUntil(() => HULoading.Calls.Any(c => c.StartsWith("AlertLoginFailed", StringComparison.Ordinal)));

        var checks = servers.SelectMany((server, i) => server.Requests.Snapshot().Where(r => r.Path == CheckPath).Select(r => (r.Time, Gate: i)))
            .OrderBy(c => c.Time).Select(c => c.Gate);
        Assert.Equal(expected, checks);
        Assert.Equal(0, boot.GamesEntered);
        Assert.Empty(Sent("recommend_gate"));
    }

    [Fact]
    public async Task ACheckAtAGateCertifiedByAnUnknownAuthorityFails()
    {
        var stranger = await Backup(4, TestAuthority.Unknown);
        _client = new ProductionClient(_versions, _gate, ProductionClient.Config(_gate.BaseUrl, _gate.ContentUrl, [], [stranger.Entry]));
        var boot = _client.Boot("US");
        GateConfig.SetBackup(stranger.Entry);
        Assert.Equal(stranger.Server.TlsBaseUrls[0], GateConfig.GateUrl());

        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);

        var failure = Assert.Single(PlatformRecord.FunnelSteps(), s => (string?)s["step"] == "20_check_update_fail");
        Assert.Equal(stranger.Server.TlsBaseUrls[0] + CheckPath, (string?)failure["failed_url"]);
        Assert.StartsWith("Unable to complete SSL connection", (string)failure["failed_description"]!, StringComparison.Ordinal);
        Assert.Empty(stranger.Statuses(CheckPath));
        // The rotation's next position with a single backup entry is the default gate, which answers.
        Assert.Equal(2, _gate.Server.Requests.Snapshot().Count(r => r.Path == CheckPath));
    }

    [Fact]
    public async Task AWhiteListedDeviceUpdatesFromTheWhiteListContentHost()
    {
        var white = await Backup(1, content: true);
        _gate.WriteSettings(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", country = "US", whiteDevices = new[] { DeviceInfo.UniqueIdentifier } });
        _client = new ProductionClient(_versions, _gate, ProductionClient.Config(_gate.BaseUrl, _gate.ContentUrl, [], [], white.ContentUrl));
        var boot = _client.Boot("US");

        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);

        Assert.Empty(_gate.FetchedPaths());
        Assert.Equal(_versions.ChangedNames().Select(n => "/content/1.0.1/" + n).Prepend("/content/1.0.1/" + SampleVersions.ListPath).Order(StringComparer.Ordinal),
            ContentFetched(white.Server).Order(StringComparer.Ordinal));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Sandbox.Document("version.txt")));
    }

    /// <summary>
    /// No update is offered: a hot update's restart would stop the test with every other task of the
    /// boot component, and the test is not started again in the process.
    /// </summary>
    [Fact]
    public async Task TheBootControllerStartsTheSpeedTestInProductionWithoutHoldingTheCheck()
    {
        _gate.WriteSettings(new { target = "1.0.0", country = "US" });
        var fast = await Backup(1);
        var slow = await Backup(2);
        slow.Server.Faults.Add(new FaultSwitch { Path = "/auth/speedtest", Kind = FaultSwitch.Delay, DelayMs = 300 });
        _client = new ProductionClient(_versions, _gate, ProductionClient.Config(_gate.BaseUrl, _gate.ContentUrl, [], [slow.Entry, fast.Entry, "unmeasured.example:1:x"]));
        PreferenceStore.SetString(GateConfig.CountryKey, "US");
        var main = new SceneObject("Main");
        main.AddComponent<NetworkManager>();
        main.AddComponent<Main>();
        try
        {
            _client.RunUntil(() => Sent(LossTrack.FunnelEvent).Contains("prepare_first_launch_end"));
            Assert.False(NetPing.finishTest);
            _client.RunUntil(() => NetPing.finishTest);

            Assert.Equal(fast.Entry, PreferenceStore.GetString(GateConfig.BackupGateHostKey));
            Assert.Equal(5, fast.Statuses("/auth/speedtest").Count);
            Assert.Equal(5, slow.Statuses("/auth/speedtest").Count);
            // The check went to the default gate and the game was entered while the gates were still measured.
            Assert.Single(_gate.Server.Requests.Snapshot(), r => r.Path == CheckPath);
            Assert.Equal(fast.Server.TlsBaseUrls[0], GateConfig.GateUrl());
        }
        finally
        {
            SceneObject.DestroyImmediate(main);
            LuaBehaviour.DisposeLuaTable();
            LuaEvent.Clear();
            LuaModule.ReCreate();
        }
    }
}
