/*
 * Runs WebRequest against a local DevGate server, started anew by each test, and checks what a
 * caller sees once a request has ended. Tests publish content or set a fault on the gate,
 * configure the request, call Send, and poll through Finish before reading results. Successful
 * requests are checked for buffered bodies, posted data and file downloads; failed ones for their
 * exact or leading error text.
 */
using System.Text;
using System.Text.Json;
using Norvik.Engine;

namespace Norvik.Update.Tests;

public class WebRequestTests
{
    /// <summary>Waits for a request the way a frame loop polls it.</summary>
    private static WebRequest Finish(WebRequest request)
    {
        // The limit of 30 seconds keeps a request that never ends from hanging the test run; it
        // lies well above the timeouts of 1 and 5 set on requests below.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the request did not end");
            Thread.Sleep(5);
        }
        return request;
    }

    [Fact]
    public async Task GetBuffersTheBodyWithStatusAndHeaders()
    {
        await using var gate = await DevGate.StartAsync();
        var url = gate.Publish("1.0.1/a.txt", "hello"u8.ToArray());
        using var request = Finish(new WebRequest(url) { Timeout = 5 }.Send());
        Assert.True(request.IsSuccess);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal("5", request.ResponseHeaders["content-length"]);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(5, request.DownloadedBytes);
    }

    [Fact]
    public async Task PostSendsTheBodyAndHeaders()
    {
        await using var gate = await DevGate.StartAsync();
        using var request = new WebRequest(gate.BaseUrl + "/auth/reportevent", "POST");
        request.SetBody(Encoding.UTF8.GetBytes("{\"event\":\"e\",\"key\":\"k\",\"value\":\"v\"}"));
        request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        request.SetRequestHeader("X-Trace", "1");
        Finish(request.Send());
        Assert.True(request.IsSuccess, request.Error);
        var stored = JsonSerializer.Deserialize<List<Norvik.DevServer.Gate.StoredEvent>>(await gate.Http.GetStringAsync("/events"), JsonSerializerOptions.Web)!;
        Assert.Equal(("e", "k", "v"), (stored[0].Event, stored[0].Key, stored[0].Value));
        // Headers are fixed once the request has been sent; a later change must throw rather than
        // be ignored.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("late", "x"));
    }

    [Fact]
    public async Task DownloadStreamsIntoAFileAndCreatesItsDirectories()
    {
        await using var gate = await DevGate.StartAsync();
        // The values repeat every 251 bytes, which does not line up with buffers sized in powers
        // of two. The byte at 4096, for example, is 80 and not 0, so a chunk that is lost,
        // repeated or misplaced shows up in the comparison.
        var bytes = Enumerable.Range(0, 300_000).Select(i => (byte)(i % 251)).ToArray();
        var url = gate.Publish("1.0.1/Bundles/Android/big.bin", bytes);
        var target = Path.Combine(gate.Root, "docs", "Bundles", "Android", "big.bin");
        using var request = new WebRequest(url);
        // The target must be set before Send. Nothing in this test creates the directories under
        // docs, so the download has to.
        request.DownloadToFile(target);
        Finish(request.Send());
        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal(bytes, File.ReadAllBytes(target));
        // A body streamed to a file is not buffered as well, while DownloadedBytes still counts
        // it.
        Assert.Empty(request.Data);
        Assert.Equal(bytes.Length, request.DownloadedBytes);
    }

    [Fact]
    public async Task ErrorStatusIsAFailureWithTheStatusLineAndBody()
    {
        await using var gate = await DevGate.StartAsync();
        await gate.SetFault(new { path = "/auth/speedtest", kind = "fail", count = 1, status = 500 });
        using var request = Finish(new WebRequest(gate.BaseUrl + "/auth/speedtest").Send());
        Assert.False(request.IsSuccess);
        Assert.Equal(500, request.ResponseCode);
        // An HTTP error still delivers its status code and body; Error carries the status line.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
        Assert.Equal("fault switch: 500", request.Text);
    }

    [Fact]
    public async Task CutBodyTimeoutAndRefusedConnectionAreErrors()
    {
        await using var gate = await DevGate.StartAsync();
        var url = gate.Publish("1.0.1/big.bin", new byte[200_000]);
        await gate.SetFault(new { path = "/content/1.0.1/big.bin", kind = "cut", count = 1 });
        using var cut = Finish(new WebRequest(url).Send());
        Assert.StartsWith("Receiving data failed", cut.Error, StringComparison.Ordinal);

        await gate.SetFault(new { path = "/auth/speedtest", kind = "delay", delayMs = 5000 });
        // The limit of 1 runs out before the gate's delay of 5000 ms ends, so no status arrives
        // and ResponseCode stays 0.
        using var slow = Finish(new WebRequest(gate.BaseUrl + "/auth/speedtest") { Timeout = 1 }.Send());
        Assert.Equal("Request timeout", slow.Error);
        Assert.Equal(0, slow.ResponseCode);

        using var aborted = new WebRequest(gate.BaseUrl + "/auth/speedtest").Send();
        // Abort comes straight after Send, without polling in between; the request must still
        // reach IsDone, or Finish would throw.
        aborted.Abort();
        Assert.Equal("Request aborted", Finish(aborted).Error);

        // This relies on nothing listening on port 1 of the loopback address.
        using var refused = Finish(new WebRequest("http://127.0.0.1:1/nothing").Send());
        Assert.Equal("Cannot connect to destination host", refused.Error);
    }

    [Fact]
    public async Task FileWriterErrorsAreReported()
    {
        await using var gate = await DevGate.StartAsync();
        var url = gate.Publish("1.0.1/big.bin", new byte[100_000]);

        // A directory that cannot be created: the error comes at once, on the caller's thread.
        var blocker = Path.Combine(gate.Root, "file");
        // A plain file stands where a directory is needed, so creating "x" beneath it fails. The
        // exception comes from DownloadToFile itself, before any Send.
        File.WriteAllText(blocker, "");
        Assert.ThrowsAny<IOException>(() => new WebRequest(url).DownloadToFile(Path.Combine(blocker, "x", "big.bin")));

        // A full device while the body streams in.
        if (!File.Exists("/dev/full")) return;
        using var full = new WebRequest(url);
        // Linux lets this device be opened but fails each write with "no space left", so the error
        // can only arise while the body is being written.
        full.DownloadToFile("/dev/full");
        Finish(full.Send());
        Assert.StartsWith("Unable to write data to /dev/full", full.Error, StringComparison.Ordinal);
        Assert.Contains("No space left on device", full.Error, StringComparison.Ordinal);
    }
}
