using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>A content host the hostile-host tests publish damaged files on: nginx, or the development content host.</summary>
public interface IHostileHost : IDisposable
{
    string ContentUrl { get; }

    void Publish(string relativePath, byte[] bytes);

    /// <summary>The URIs of the content GET requests served so far.</summary>
    List<string> FetchedPaths();

    /// <summary>The next request of the content path (relative to the content root) gets half of bytes and then nothing, holding the connection.</summary>
    string StallOnce(string version, byte[] bytes);
}

public sealed class NginxContent : IHostileHost
{
    private readonly StallingUpstream _upstream;
    private readonly NginxHost _nginx;

    public NginxContent(string root, byte[] stalledBody)
    {
        _upstream = new StallingUpstream(stalledBody, stalls: 1);
        _nginx = NginxHost.Start(root, _upstream.Port);
    }

    public string ContentUrl => _nginx.ContentUrl;
    public void Publish(string relativePath, byte[] bytes) => _nginx.Publish(relativePath, bytes);
    public List<string> FetchedPaths() => _nginx.FetchedPaths();
    public string StallOnce(string version, byte[] bytes) => NginxHost.ProxiedPrefix + "stalled.bin";

    public void Dispose()
    {
        _nginx.Dispose();
        _upstream.Dispose();
    }
}

public sealed class DevContent(DevGate gate) : IHostileHost
{
    public string ContentUrl => gate.ContentUrl;
    public void Publish(string relativePath, byte[] bytes) => gate.Publish(relativePath, bytes);
    public List<string> FetchedPaths() => gate.FetchedPaths();

    /// <summary>The development host holds the answer itself (a delay longer than any test) once.</summary>
    public string StallOnce(string version, byte[] bytes)
    {
        var name = NginxHost.ProxiedPrefix + "stalled.bin";
        gate.Publish(version + "/" + name, bytes);
        gate.Server.Faults.Add(new FaultSwitch { Path = $"{ContentHost.Prefix}/{version}/{name}", Kind = FaultSwitch.Delay, DelayMs = 600_000, Count = 1 });
        return name;
    }

    public void Dispose() { }
}
