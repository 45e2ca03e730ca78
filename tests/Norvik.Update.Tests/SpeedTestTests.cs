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
