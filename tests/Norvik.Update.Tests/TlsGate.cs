using System.Net;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>A backup gate: the development gate on its own loopback address, reached over HTTPS.</summary>
public sealed class TlsGate : IAsyncDisposable
{
    private readonly string _root;

    private TlsGate(string root, GateServer server)
    {
        _root = root;
        Server = server;
    }

    public GateServer Server { get; }
    public Uri Url => new(Server.TlsBaseUrls[0]);

    /// <summary>The gate's entry in "BackupGates": host, port and the third field.</summary>
    public string Entry => Url.Host + ":" + Url.Port + ":tls";

    public string ContentUrl => Server.TlsBaseUrls[0] + ContentHost.Prefix;

    /// <summary>Starts a gate on address that answers from settingsFile, certified by authority (the trusted one unless given).</summary>
    public static async Task<TlsGate> StartAsync(IPAddress address, string settingsFile, string? contentRoot = null, TestAuthority? authority = null)
    {
        var root = Directory.CreateTempSubdirectory("norvik-tls-gate-").FullName;
        var options = new GateOptions(address, 0, settingsFile, contentRoot, Path.Combine(root, "events.db"))
        {
            Tls = (authority ?? TestAuthority.Trusted).TlsOnFreePort(),
        };
        return new TlsGate(root, await GateServer.StartAsync(options));
    }

    /// <summary>The statuses this gate answered on path, in order.</summary>
    public List<int> Statuses(string path) => Server.Requests.Snapshot().Where(r => r.Path == path).Select(r => r.Status).ToList();

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
