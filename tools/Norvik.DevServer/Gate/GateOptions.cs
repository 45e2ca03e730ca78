using System.Net;

namespace Norvik.DevServer.Gate;

/// <summary>Where the gate listens and the files it answers from.</summary>
public sealed record GateOptions(IPAddress Address, int Port, string SettingsFile, string? ContentRoot, string EventsDatabase)
{
    /// <summary>Extra HTTPS ports, or null for plain HTTP only.</summary>
    public TlsOptions? Tls { get; init; }

    public static GateOptions From(CommandLineOptions options)
    {
        var addressText = options.Get("address") ?? "127.0.0.1";
        if (!IPAddress.TryParse(addressText, out var address))
            throw new ArgumentException($"--address needs an IP address, not '{addressText}'");
        if (!IPAddress.IsLoopback(address))
            throw new ArgumentException($"--address must be a loopback address; {address} is not");
        var port = options.GetInt("port", 8080);
        if (port is < 0 or > 65535)
            throw new ArgumentException($"--port must be between 0 and 65535, not {port}");
        var settings = Path.GetFullPath(options.Require("settings"));
        var content = options.Get("content");
        var events = options.Get("events") ?? Path.Combine(Path.GetDirectoryName(settings)!, "events.db");
        return new GateOptions(address, port, settings, content == null ? null : Path.GetFullPath(content), Path.GetFullPath(events))
        {
            Tls = TlsOptions.From(options),
        };
    }
}
