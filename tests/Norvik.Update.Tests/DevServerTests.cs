/*
 * Exercises the dev server over real HTTP: the update check, the event store, static content, and
 * the switches that make requests fail on purpose. Tests that need a server start their own
 * DevGate with settings, talk to it through its Http client and dispose it at the end, so request
 * logs, faults and events do not leak between them. Some results are also read from the server
 * object or from the events database, to compare what a client saw with what the server recorded.
 * The last test checks option parsing alone and starts no server.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.DevServer;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

public class DevServerTests
{
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    /// <summary>
    /// The default device dev-1 is in no whiteDevices list used here; pass dev-9 to be answered as
    /// a white device.
    /// </summary>
    private static object Check(string version, string package, string device = "dev-1") =>
        new { device_id = device, device_os = "Android", version, pkg_version = package, identifier = "com.norvik.thornhold" };

    /// <summary>
    /// With target 1.0.1 and a lowest package of 1.0.0, local 1.0.0 gets "3" (hot update), while
    /// 1.0.1 and the newer 1.0.2 get "0". Package 0.9.9 is below the limit and gets "1", the answer
    /// that sends the player to the store. Spaces around a version are ignored.
    /// </summary>
    public static TheoryData<string, string, string, string> Decisions => new()
    {
        // local version, package version, expected update type, expected target
        { "1.0.0", "1.0.0", "3", "1.0.1" },
        { "1.0.1", "1.0.0", "0", "1.0.1" },
        { "1.0.2", "1.0.0", "0", "1.0.1" },
        { "1.0.0", "0.9.9", "1", "1.0.1" },
        { " 1.0.0 ", "1.0.0", "3", "1.0.1" },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public async Task CheckUpdateAnswersFromTheSettings(string version, string package, string updateType, string target)
    {
        // dev-9 is listed but the request comes from dev-1, so isWhiteDevice must be the text
        // "false" and not be missing: the client treats an answer without it as a failed check.
        await using var gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0", whiteDevices = new[] { "dev-9" }, country = "US" });
        using var response = await gate.Http.PostAsync("/auth/checkupdate", Json(Check(version, package)));
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal(updateType, (string?)answer["updateType"]);
        Assert.Equal(target, (string?)answer["target"]);
        Assert.Equal("false", (string?)answer["isWhiteDevice"]);
        Assert.Equal("US", (string?)answer["country"]);
        Assert.Equal("formal", (string?)answer["server"]);
    }

    /// <summary>
    /// The first answer has no country because the settings name none; a member without a value is
    /// left out or null.
    /// </summary>
    [Fact]
    public async Task CheckUpdateNamesWhiteDevicesAndLaysTheAnswerOverridesOver()
    {
        await using var gate = await DevGate.StartAsync(new { target = "1.0.1", whiteDevices = new[] { "dev-9" } });
        using var white = await gate.Http.PostAsync("/auth/checkupdate", Json(Check("1.0.0", "1.0.0", "dev-9")));
        var answer = JsonNode.Parse(await white.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal("true", (string?)answer["isWhiteDevice"]);
        Assert.Null(answer["country"]);

        // The settings are read on every check, and "answer" members replace computed ones as raw JSON.
        gate.WriteSettings(new { target = "1.0.1", answer = new { updateType = "7", isWhiteDevice = true } });
        using var odd = await gate.Http.PostAsync("/auth/checkupdate", Json(Check("1.0.0", "1.0.0", "dev-9")));
        answer = JsonNode.Parse(await odd.Content.ReadAsStringAsync())!.AsObject();
        Assert.Equal("7", (string?)answer["updateType"]);
        // The override arrives as a JSON boolean, not as the text "true" that the computed answer
        // uses. This lets other tests send the client answers of an unexpected shape.
        Assert.Equal(JsonValueKind.True, answer["isWhiteDevice"]!.GetValueKind());
    }

    /// <summary>
    /// The third body is valid JSON, so it is refused for its content: the version has two
    /// components and there is no device_id.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":\"1.0\",\"pkg_version\":\"1.0.0\"}")]
    public async Task CheckUpdateRefusesRequestsItCannotRead(string body)
    {
        await using var gate = await DevGate.StartAsync();
        using var response = await gate.Http.PostAsync("/auth/checkupdate", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task SpeedTestAnswersOk()
    {
        await using var gate = await DevGate.StartAsync();
        Assert.Equal("ok", await gate.Http.GetStringAsync("/auth/speedtest"));
    }

    [Fact]
    public async Task ReportedEventsAreStoredWithTheirArrivalTimeAndListedInOrder()
    {
        await using var gate = await DevGate.StartAsync();
        // One second of slack on either side keeps the arrival check from failing when the stored
        // time is coarser than the clock.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        foreach (var key in new[] { "check_update_begin", "check_update_end" })
        {
            using var posted = await gate.Http.PostAsync("/auth/reportevent", Json(new
            {
                device_id = "dev-1", app_version = "1.0.0", pkg_version = "1.0.0", player_id = "", server_id = "",
                @event = "custom_loss", key, value = "1",
            }));
            posted.EnsureSuccessStatusCode();
        }
        // The value contains a quote and SQL text and must come back character for character. The
        // event also has a different name and no device_id, so the filtered query below has
        // something to leave out.
        using var other = await gate.Http.PostAsync("/auth/reportevent", Json(new { @event = "connect_gate", key = "127.0.0.1", value = "'); DROP TABLE events; --" }));

        // The Web options match the camel case JSON names to the members of StoredEvent; the
        // default options are case-sensitive and would leave them unset.
        var all = JsonSerializer.Deserialize<List<StoredEvent>>(await gate.Http.GetStringAsync("/events"), JsonSerializerOptions.Web)!;
        Assert.Equal(["check_update_begin", "check_update_end", "127.0.0.1"], all.Select(e => e.Key));
        Assert.Equal("'); DROP TABLE events; --", all[2].Value);
        Assert.All(all, e => Assert.InRange(DateTimeOffset.Parse(e.Arrived, System.Globalization.CultureInfo.InvariantCulture), before, DateTimeOffset.UtcNow.AddSeconds(1)));
        var funnel = JsonSerializer.Deserialize<List<StoredEvent>>(await gate.Http.GetStringAsync("/events?event=custom_loss"), JsonSerializerOptions.Web)!;
        Assert.Equal(2, funnel.Count);
        Assert.All(funnel, e => Assert.Equal("dev-1", e.DeviceId));

        // The events are in the SQLite file, not only in memory.
        using var reopened = new EventStore(gate.Server.Options.EventsDatabase);
        // A null filter lists all events. The second store opens the same database while the
        // server still runs, so the three rows must already be written.
        Assert.Equal(3, reopened.List(null).Count);
    }

    [Fact]
    public async Task ContentIsServedAsStaticFilesWithLengthAndConditionalRequests()
    {
        await using var gate = await DevGate.StartAsync();
        // The byte values repeat from 0 to 255, which makes a shifted or truncated body differ
        // from the expected one.
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        gate.Publish("1.0.1/Bundles/Android/ui/main", bytes);

        using var first = await gate.Http.GetAsync("/content/1.0.1/Bundles/Android/ui/main");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(5000, first.Content.Headers.ContentLength);
        Assert.Equal(bytes, await first.Content.ReadAsByteArrayAsync());

        // Sending back the tag, and below the modification date, of the first answer must give
        // 304, which is how a client avoids loading an unchanged file again.
        using var byTag = new HttpRequestMessage(HttpMethod.Get, "/content/1.0.1/Bundles/Android/ui/main");
        byTag.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await gate.Http.SendAsync(byTag)).StatusCode);

        using var byDate = new HttpRequestMessage(HttpMethod.Get, "/content/1.0.1/Bundles/Android/ui/main");
        byDate.Headers.IfModifiedSince = first.Content.Headers.LastModified;
        Assert.Equal(HttpStatusCode.NotModified, (await gate.Http.SendAsync(byDate)).StatusCode);

        using var range = new HttpRequestMessage(HttpMethod.Get, "/content/1.0.1/Bundles/Android/ui/main");
        // HTTP ranges include both ends, so 100 to 199 is 100 bytes and matches the slice
        // 100..200, whose end is exclusive.
        range.Headers.Range = new RangeHeaderValue(100, 199);
        using var partial = await gate.Http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(bytes[100..200], await partial.Content.ReadAsByteArrayAsync());

        Assert.Equal(HttpStatusCode.NotFound, (await gate.Http.GetAsync("/content/1.0.1/missing")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await gate.Http.GetAsync("/content/../gate.json")).StatusCode);
    }

    /// <summary>
    /// A count of 2 is used up by the first two requests, so the third gets the file. The request
    /// log must show the same order, 503, 503, 200, as the client saw.
    /// </summary>
    [Fact]
    public async Task FailSwitchAnswersTheNextRequestsWithItsStatusThenLetsThemThrough()
    {
        await using var gate = await DevGate.StartAsync();
        gate.Publish("1.0.1/a.txt", "hello"u8.ToArray());
        await gate.SetFault(new { path = "/content/1.0.1/a.txt", kind = "fail", count = 2, status = 503 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await gate.Http.GetAsync("/content/1.0.1/a.txt")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await gate.Http.GetAsync("/content/1.0.1/a.txt")).StatusCode);
        Assert.Equal("hello", await gate.Http.GetStringAsync("/content/1.0.1/a.txt"));
        Assert.Equal([503, 503, 200], gate.Server.Requests.Snapshot().Where(r => r.Path == "/content/1.0.1/a.txt").Select(r => r.Status));
    }

    [Fact]
    public async Task CutAndCorruptSwitchesDamageTheBody()
    {
        await using var gate = await DevGate.StartAsync();
        var bytes = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();
        gate.Publish("1.0.1/big.bin", bytes);

        // The trailing star makes the switch cover the paths below the prefix. A cut body ends
        // before its announced length, so the client throws while reading; the exact exception
        // type is left open.
        await gate.SetFault(new { path = "/content/1.0.1/*", kind = "cut", count = 1 });
        await Assert.ThrowsAnyAsync<Exception>(() => gate.Http.GetByteArrayAsync("/content/1.0.1/big.bin"));

        // A corrupt body keeps its length, so only a comparison of the content can reveal it. The
        // count of 1 is spent here and the next request gets the true bytes.
        await gate.SetFault(new { path = "/content/1.0.1/big.bin", kind = "corrupt", count = 1 });
        var wrong = await gate.Http.GetByteArrayAsync("/content/1.0.1/big.bin");
        Assert.Equal(bytes.Length, wrong.Length);
        Assert.NotEqual(bytes, wrong);

        Assert.Equal(bytes, await gate.Http.GetByteArrayAsync("/content/1.0.1/big.bin"));
        // Only the cut request is marked as Cut in the log; the corrupt one was sent in full and
        // counts as complete.
        Assert.Equal([true, false, false], gate.Server.Requests.Snapshot().Where(r => r.Path == "/content/1.0.1/big.bin").Select(r => r.Cut));
    }

    /// <summary>
    /// Switches are listed, set and cleared through /_dev/faults, and the log is read and cleared
    /// through /_dev/requests, so a client in another process can steer the server too.
    /// </summary>
    [Fact]
    public async Task FaultsAndTheRequestLogAreSteeredOverHttp()
    {
        await using var gate = await DevGate.StartAsync();
        await gate.SetFault(new { path = "/auth/speedtest", kind = "delay", delayMs = 50 });
        Assert.Single(JsonNode.Parse(await gate.Http.GetStringAsync("/_dev/faults"))!.AsArray());
        Assert.Equal("ok", await gate.Http.GetStringAsync("/auth/speedtest"));
        Assert.Equal(HttpStatusCode.NoContent, (await gate.Http.DeleteAsync("/_dev/faults")).StatusCode);
        Assert.Empty(JsonNode.Parse(await gate.Http.GetStringAsync("/_dev/faults"))!.AsArray());

        // The four refusals are a path without a leading slash, an unknown kind, a delay without
        // delayMs, and 42, which is no HTTP status.
        foreach (var bad in new object[]
        {
            new { path = "content/x", kind = "fail" },
            new { path = "/x", kind = "explode" },
            new { path = "/x", kind = "delay" },
            new { path = "/x", kind = "fail", status = 42 },
        })
        {
            using var refused = await gate.Http.PostAsync("/_dev/faults", Json(bad));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        var log = JsonNode.Parse(await gate.Http.GetStringAsync("/_dev/requests"))!.AsArray();
        // A delayed request is still logged with its ordinary status.
        Assert.Contains(log, r => (string?)r!["path"] == "/auth/speedtest" && (int)r["status"]! == 200);
        await gate.Http.DeleteAsync("/_dev/requests");
        // One entry remains after clearing because the log also records requests to the /_dev
        // paths: it can only stem from the DELETE or from this GET.
        Assert.Single(JsonNode.Parse(await gate.Http.GetStringAsync("/_dev/requests"))!.AsArray());
    }

    [Theory]
    [InlineData(new[] { "--settings" }, "'--settings'")]
    [InlineData(new[] { "settings", "x" }, "Unrecognized command or argument 'settings'")]
    [InlineData(new[] { "--settings", "x", "--address", "10.0.0.1" }, "loopback")]
    [InlineData(new[] { "--settings", "x", "--port", "http" }, "needs a number")]
    [InlineData(new[] { "--settings", "x", "--port", "70000" }, "between 0 and 65535")]
    public void BadCommandLinesAreExplained(string[] args, string message)
    {
        // Parsing and conversion run in one lambda because either may refuse: unknown or
        // incomplete options are a matter of syntax, while the address and port are judged by
        // value. Both must report an ArgumentException with a readable message.
        var error = Assert.Throws<ArgumentException>(() => GateOptions.From(CommandLineOptions.Parse(args)));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
