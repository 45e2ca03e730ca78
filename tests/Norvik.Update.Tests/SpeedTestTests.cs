using System.Collections;
using Norvik.DevServer.Gate;
using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>
/// The gate speed test against real HTTPS gates on loopback. Frames are stepped only once every probe
/// in flight has its answer, so a probe sent in one frame is answered by the next: each probe measures
/// exactly one frame of the manual clock, and the pauses between probes are counted in frames too.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class SpeedTestTests : IAsyncLifetime
{
    private ClientSandbox _client = null!;
    private TlsGate _gate = null!;
    private string _settings = "";

    public async Task InitializeAsync()
    {
        _client = new ClientSandbox();
        _settings = Path.Combine(_client.Root, "gate.json");
        File.WriteAllText(_settings, """{ "target": "1.0.0" }""");
        _gate = await TlsGate.StartAsync(TestAuthority.GateAddresses[1], _settings);
    }

    public async Task DisposeAsync()
    {
        ProductionClient.DrainRequests();
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    private void Production(string defaultGate, params string[] backupGates)
    {
        _client.Package("stage", "production\n");
        _client.Package("config.json", $$"""{ "production": { "Gate": "{{defaultGate}}", "BackupGates": [{{string.Join(", ", backupGates.Select(g => "\"" + g + "\""))}}] } }""");
        PreferenceStore.SetString(GateConfig.CountryKey, "US");
        _client.StartBoot();
    }

    /// <summary>Runs routine as a frame task in frames of frameSeconds; returns the game seconds it took.</summary>
    private static double RunInFrames(IEnumerator routine, double frameSeconds)
    {
        var task = UpdateHost.StartTask(routine);
        var start = Time.UnscaledTimeAsDouble;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!task.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the frame task did not end");
            while (WebRequest.InFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(1);
            EngineTestHost.Step(frameSeconds);
        }
        return Time.UnscaledTimeAsDouble - start;
    }

    public static TheoryData<double, bool, int, double> Probes => new()
    {
        // 40 ms answers: a delay of half the round trip, and a 0.3 s pause after every probe, the last one included.
        { 0.04, false, 20, 5 * (0.04 + 0.32) },
        // 60 ms at the default gate's own host: 30 less the bonus of 50, but never below 1.
        { 0.06, true, 1, 5 * (0.06 + 0.30) },
        // 240 ms at the default gate's host: 120 less 50.
        { 0.24, true, 70, 5 * (0.24 + 0.48) },
        // 400 ms is not a fast answer: no pause.
        { 0.40, false, 200, 5 * 0.40 },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void FiveProbesMeasureHalfTheRoundTripPauseAfterFastAnswersAndFavourTheDefaultGate(double frameSeconds, bool defaultGateHost, int delay, double seconds)
    {
        var defaultGate = defaultGateHost ? "https://" + _gate.Url.Host + ":1" : "http://127.0.0.1:1";
        Production(defaultGate, _gate.Entry);
        var host = new GateHost(_gate.Entry);

        var took = RunInFrames(host.Ping(), frameSeconds);

        Assert.Equal(5, _gate.Statuses("/auth/speedtest").Count(s => s == 200));
        Assert.True(host.Tested);
        Assert.True(host.IsDone);
        Assert.Equal(1f, host.Success);
        Assert.Equal(delay, host.Delay);
        Assert.Equal(_gate.Url.Host, host.IP);
        Assert.Equal(_gate.Url.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Port);
        Assert.InRange(took, seconds - 1e-6, seconds + frameSeconds + 1e-6);
    }

    [Fact]
    public void FailedProbesCountAgainstSuccessAndGoOnAtOnce()
    {
        Production("http://127.0.0.1:1", _gate.Entry);
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/auth/speedtest", Kind = FaultSwitch.Fail, Count = 2, Status = 500 });
        var host = new GateHost(_gate.Entry);

        var took = RunInFrames(host.Ping(), 0.04);

        Assert.Equal([500, 500, 200, 200, 200], _gate.Statuses("/auth/speedtest"));
        Assert.Equal(0.6f, host.Success, 5);
        Assert.Equal(20, host.Delay);
        Assert.InRange(took, 2 * 0.04 + 3 * 0.36 - 1e-6, 2 * 0.04 + 3 * 0.36 + 0.04 + 1e-6);
    }

    [Fact]
    public async Task AGateCertifiedByAnUnknownAuthorityFailsEveryProbe()
    {
        await using var stranger = await TlsGate.StartAsync(TestAuthority.GateAddresses[2], _settings, authority: TestAuthority.Unknown);
        Production("http://127.0.0.1:1", stranger.Entry);
        var host = new GateHost(stranger.Entry);

        RunInFrames(host.Ping(), 0.04);

        Assert.True(host.Tested);
        Assert.Equal(0f, host.Success);
        Assert.Equal(0, host.Delay);
        // The handshake never completes, so the gate never sees a request.
        Assert.Empty(stranger.Statuses("/auth/speedtest"));
    }

    [Fact]
    public void AnEntryWithoutAPortEndsUntested()
    {
        Production("http://127.0.0.1:1", "lonely.example");
        var host = new GateHost("lonely.example");
        RunInFrames(host.Ping(), 0.04);
        Assert.True(host.IsDone);
        Assert.False(host.Tested);
        Assert.Equal("lonely.example", host.HostBase);
    }
}

/// <summary>Choosing among measured gates, and what a test of the configured gates measures.</summary>
[Collection(ClientSandbox.Collection)]
public sealed class GateChooserTests : IDisposable
{
    private readonly ClientSandbox _client = new();

    public void Dispose()
    {
        ProductionClient.DrainRequests();
        _client.Dispose();
    }

    private void Stage(string stage, string country, params string[] backupGates)
    {
        _client.Package("stage", stage + "\n");
        _client.Package("config.json", $$"""{ "{{stage}}": { "Gate": "http://127.0.0.1:1", "BackupGates": [{{string.Join(", ", backupGates.Select(g => "\"" + g + "\""))}}] } }""");
        PreferenceStore.SetString(GateConfig.CountryKey, country);
        _client.StartBoot();
        GameVersion.Country = country;
    }

    private static GateHost Measured(string entry, float success, int delay) => new(entry) { Success = success, Delay = delay, Tested = true, IsDone = true };

    private static List<string> Recommended() =>
        PlatformRecord.GameEventKeys("recommend_gate");

    [Fact]
    public void FailuresWalkTheGoodGatesBestFirstThenFallBackToTheRotation()
    {
        Stage("production", "US", "a.example:1:x", "b.example:2:x", "c.example:3:x");
        NetPing.GateHosts = NetPing.Rank([Measured("a.example:1:x", 1f, 50), Measured("b.example:2:x", 1f, 30), Measured("c.example:3:x", 0.6f, 10)]);
        NetPing.finishTest = true;
        Assert.Equal(["b.example:2:x", "a.example:1:x", "c.example:3:x"], NetPing.GateHosts.Select(h => h.Host));

        var gates = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            NetPing.Recommend();
            gates.Add(GateConfig.GateUrl());
        }

        // The third failure finds no unused gate of 0.8 or better: the rotation moves on from the remembered
        // gate's position (a.example is entry 0) to position 1, entry 0.
        Assert.Equal(["https://b.example:2", "https://a.example:1", "https://a.example:1"], gates);
        Assert.Equal(["b.example", "a.example"], Recommended());
        Assert.Equal("a.example:1:x", PreferenceStore.GetString(GateConfig.BackupGateHostKey));
    }

    [Fact]
    public void TheUsedSetEmptiesOnceItCoversEveryMeasuredGate()
    {
        Stage("production", "US", "a.example:1:x", "b.example:2:x");
        NetPing.GateHosts = NetPing.Rank([Measured("a.example:1:x", 1f, 50), Measured("b.example:2:x", 1f, 30)]);
        NetPing.finishTest = true;
        Assert.Equal(["b.example:2:x", "a.example:1:x", "b.example:2:x"], new[] { NetPing.ChooseSpeedy(), NetPing.ChooseSpeedy(), NetPing.ChooseSpeedy() });
    }

    [Fact]
    public void NothingIsChosenBeforeTheTestEndsOrOutsideProduction()
    {
        Stage("develop", "US", "a.example:1:x");
        NetPing.GateHosts = [Measured("a.example:1:x", 1f, 50)];
        Assert.Equal("", NetPing.ChooseSpeedy());
        NetPing.finishTest = true;
        NetPing.Recommend();
        Assert.Equal("http://127.0.0.1:1", GateConfig.GateUrl());
        Assert.Empty(Recommended());
    }

    public static TheoryData<string, string, int> Measurements => new()
    {
        { "production", "US", 3 },
        { "production", "CN", 4 },
        { "production_tw", "US", 4 },
    };

    /// <summary>Entries without a port end their measurement at once, so no gate is contacted.</summary>
    [Theory]
    [MemberData(nameof(Measurements))]
    public void OutsideChinaTheProductionStageLeavesTheLastGateUnmeasured(string stage, string country, int measured)
    {
        Stage(stage, country, "h0", "h1", "h2", "h3");
        var task = UpdateHost.StartTask(NetPing.TestSpeed());
        _client.RunUntil(() => task.IsDone, 5);
        Assert.True(NetPing.finishTest);
        Assert.Equal(new[] { "h0", "h1", "h2", "h3" }[..measured], NetPing.GateHosts.Select(h => h.Host).Order());
        Assert.Equal("", GateConfig.backupGate);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    public void TheTestRunsOnlyWhenTheRememberedChoiceHasExpired(int secondsLeft, bool runs)
    {
        Stage("production", "US", "h0");
        var now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        GateConfig.Now = () => now;
        PreferenceStore.SetString(GateConfig.BackupGateHostExpireKey, (now.ToUnixTimeSeconds() + secondsLeft).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var task = UpdateHost.StartTask(NetPing.TestSpeed());
        _client.RunUntil(() => task.IsDone, 5);
        Assert.Equal(runs, NetPing.finishTest);
    }
}
