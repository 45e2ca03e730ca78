/*
 * Runs a real gate server inside the test process over one directory that holds the settings file,
 * the content tree and the event database. A test begins with StartAsync, then publishes files,
 * rewrites settings or sets faults, and talks to the server through Http or reads its request log
 * directly. Disposal ends the client, the server and the directory, in that order.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>A development gate and content host on a free loopback port over a temporary directory.</summary>
public sealed class DevGate : IAsyncDisposable
{
    private DevGate(string root, GateServer server)
    {
        Root = root;
        Server = server;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public string Root { get; }
    public GateServer Server { get; }
    public HttpClient Http { get; }
    public string BaseUrl => Server.BaseUrl;
    public string ContentRoot => Path.Combine(Root, "content");
    public string ContentUrl => BaseUrl + ContentHost.Prefix;
    public string SettingsFile => Path.Combine(Root, "gate.json");

    public static async Task<DevGate> StartAsync(object? settings = null, string? root = null)
    {
        root ??= Directory.CreateTempSubdirectory("norvik-gate-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var settingsFile = Path.Combine(root, "gate.json");
        File.WriteAllText(settingsFile, JsonSerializer.Serialize(settings ?? new { target = "1.0.0" }));
        // Port 0 lets the system pick a free port, so the address is known only once the server
        // has started, and the constructor reads it from there.
        var options = new GateOptions(IPAddress.Loopback, 0, settingsFile, Path.Combine(root, "content"), Path.Combine(root, "events.db"));
        return new DevGate(root, await GateServer.StartAsync(options));
    }

    public void WriteSettings(object settings) => File.WriteAllText(SettingsFile, JsonSerializer.Serialize(settings));

    /// <summary>Puts a file into the published tree at a path relative to the content root.</summary>
    public string Publish(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return ContentUrl + "/" + relativePath;
    }

    public async Task SetFault(object fault)
    {
        using var response = await Http.PostAsync("/_dev/faults", new StringContent(JsonSerializer.Serialize(fault), Encoding.UTF8, "application/json"));
        // A refused fault throws here, so a test can't carry on without the fault it relies on.
        response.EnsureSuccessStatusCode();
    }

    /// <summary>Paths of the GET requests served so far, in order.</summary>
    public List<string> FetchedPaths(string prefix = ContentHost.Prefix) =>
        Server.Requests.Snapshot().Where(r => r.Method == "GET" && r.Path.StartsWith(prefix, StringComparison.Ordinal)).Select(r => r.Path).ToList();

    /// <summary>
    /// The server stops before the delete because its event database lies in the directory. Root
    /// goes even when the caller passed it in, and an IOException leaves it behind without failing
    /// the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
