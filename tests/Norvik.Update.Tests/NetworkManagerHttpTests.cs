/*
 * Exercises NetworkManager's requests against a local gate, together with the event reports that
 * LossTrack sends to it. Setup starts the gate, the sandbox and the boot before any test uses the
 * network instance. A request is started with Answer as its callback, frames are stepped until the
 * expected number of answers has been collected, and then the error and body are compared. Gate
 * faults produce the error status and the delays.
 */
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

[Collection(ClientSandbox.Collection)]
public sealed class NetworkManagerHttpTests : IAsyncLifetime
{
    private DevGate _gate = null!;
    private ClientSandbox _client = null!;
    private readonly List<(string Error, string Body)> _answers = [];

    public async Task InitializeAsync()
    {
        _gate = await DevGate.StartAsync();
        _client = new ClientSandbox();
        _client.StartBoot();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    private NetworkManager Network => NetworkManager.Instance!;
    private void Answer(string error, string body) => _answers.Add((error, body));

    [Fact]
    public void PostJsonWithAnErrorStatusReportsTheErrorTextAndTheStatus()
    {
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/auth/reportevent", Kind = FaultSwitch.Fail, Count = 1, Status = 500 });
        Network.PostJson(_gate.BaseUrl + "/auth/reportevent", "{}", Answer, 5);
        _client.RunUntil(() => _answers.Count == 1);
        // The status is appended to the transport's error text, and the response body is passed on
        // even though the request failed.
        Assert.Equal(("HTTP/1.1 500 Internal Server Error. http error: 500", "fault switch: 500"), _answers[0]);
        Assert.True(_client.Logged("POST ERROR code: 500, err: HTTP/1.1 500 Internal Server Error, header: { "));
        Assert.True(_client.Logged("url: " + _gate.BaseUrl + "/auth/reportevent"));
    }

    [Fact]
    public void PostJsonThatTimesOutReportsTheErrorTextAlone()
    {
        // The 10 second delay far exceeds the 1 second timeout. No response arrives, so the status
        // is 0 and is left out of the reported error.
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/auth/reportevent", Kind = FaultSwitch.Delay, DelayMs = 10_000, Count = 1 });
        Network.PostJson(_gate.BaseUrl + "/auth/reportevent", "{}", Answer, 1);
        _client.RunUntil(() => _answers.Count == 1);
        Assert.Equal(("Request timeout", ""), _answers[0]);
        Assert.True(_client.Logged("POST ERROR code: 0, err: Request timeout"));
    }

    /// <summary>
    /// Null or empty text falls back to the status alone, even when that is 0. With text present,
    /// the status is added unless it is 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "http error: 0")]
    [InlineData("", 404, "http error: 404")]
    [InlineData("Request timeout", 0, "Request timeout")]
    [InlineData("HTTP/1.1 502 Bad Gateway", 502, "HTTP/1.1 502 Bad Gateway. http error: 502")]
    public void JsonPostErrors(string? error, long status, string expected) =>
        Assert.Equal(expected, NetworkManager.JsonPostError(error, status));

    /// <summary>
    /// Pairs are separated by two spaces, an empty value leaves a bare "b=", and a null map is told
    /// apart from an empty one.
    /// </summary>
    public static TheoryData<Dictionary<string, string>?, string> PrettyStrings => new()
    {
        { null, "null" },
        { new Dictionary<string, string>(), "{}" },
        { new Dictionary<string, string> { ["a"] = "1" }, "{ a=1 }" },
        { new Dictionary<string, string> { ["a"] = "1", ["b"] = "" }, "{ a=1  b= }" },
    };

    [Theory]
    [MemberData(nameof(PrettyStrings))]
    public void ToPrettyStringListsThePairsInOrder(Dictionary<string, string>? map, string expected) =>
        Assert.Equal(expected, NetworkManager.ToPrettyString(map));

    [Fact]
    public void StopConnectHttpStopsTheFormPostButLeavesTheJsonRequestRunning()
    {
        // The wildcard delays both requests by 200 ms, so they are still in flight when
        // StopConnectHttp is called.
        _gate.Server.Faults.Add(new FaultSwitch { Path = "/auth/*", Kind = FaultSwitch.Delay, DelayMs = 200 });
        var form = new List<string>();
        Network.PostJson(_gate.BaseUrl + "/auth/reportevent", "{}", Answer, 5);
        Network.Post(_gate.BaseUrl + "/auth/speedtest", "a=1", (e, _) => form.Add(e));
        Network.StopConnectHttp();
        _client.RunUntil(() => _answers.Count == 1);
        // One more second goes well past the delay, so a form post that had survived would have
        // called back by now.
        _client.RunFor(1);
        Assert.Equal(("", "ok"), _answers[0]);
        Assert.Empty(form);
    }

    [Fact]
    public void FormPostAndGetReachTheServer()
    {
        Network.Post(_gate.BaseUrl + "/auth/speedtest", "a=1&b=two", Answer);
        _client.RunUntil(() => _answers.Count == 1);
        // Unlike PostJson, the form post reports the error text without the appended status.
        Assert.Equal("HTTP/1.1 405 Method Not Allowed", _answers[0].Error);
        Assert.True(_client.Logged("NetworkManager post err: " + _gate.BaseUrl + "/auth/speedtest, HTTP/1.1 405 Method Not Allowed"));

        Network.PostCheckId(_gate.BaseUrl + "/auth/speedtest", "id=7", Answer);
        _client.RunUntil(() => _answers.Count == 2);
        Assert.Equal(("", "ok"), _answers[1]);
        Assert.Contains(_gate.Server.Requests.Snapshot(), r => r.Method == "POST" && r.Path == "/auth/speedtest");
    }

    [Fact]
    public void AFormPieceWithoutAnEqualsSignSendsNothingAndCallsNoCallback()
    {
        Network.Post(_gate.BaseUrl + "/auth/speedtest", "a=1&b", Answer);
        // No callback will come to wait for, so the test runs for a fixed time. One malformed
        // piece drops the whole form, including the valid a=1.
        _client.RunFor(1);
        Assert.Empty(_answers);
        Assert.Empty(_gate.Server.Requests.Snapshot());
        Assert.True(_client.Logged("form piece without '=': b"));
    }

    [Fact]
    public void TrackGameEventPostsTheReportToTheGate()
    {
        // The reports take their gate address from this configuration, so it must be in place
        // before the first LossTrack call.
        _client.Package("config.json", $$"""{ "develop": { "Gate": "{{_gate.BaseUrl}}" } }""");
        _client.Package("stage", "develop");
        InitSdk.LocalVersion = "1.0.1";
        InitSdk.PkgVersion = "1.0.0";
        LossTrack.Add(LossReason.check_update_end, "1");
        // The value 99 has no name in the enum, so its text is the number itself and the report
        // carries the key "99".
        LossTrack.Add((LossReason)99, "1");
        LossTrack.AddEvent("connect_gate", "127.0.0.1", "");
        _client.RunUntil(() => _client.LogTimes("Report Event: ").Count == 3);
        var stored = _gate.Server.Events.List(null);
        Assert.Equal(
            [("connect_gate", "127.0.0.1", ""), ("custom_loss", "99", "1"), ("custom_loss", "check_update_end", "1")],
            stored.Select(e => (e.Event, e.Key, e.Value)).Order());
        Assert.All(stored, e => Assert.Equal(("1.0.1", "1.0.0", "", ""), (e.AppVersion, e.PkgVersion, e.PlayerId, e.ServerId)));
    }
}
