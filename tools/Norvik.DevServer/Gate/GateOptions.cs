using System.Net;

namespace Norvik.DevServer.Gate;

/// <summary>Where the gate listens and the files it answers from.</summary>
public sealed record GateOptions(IPAddress Address, int Port, string SettingsFile, string? ContentRoot, string EventsDatabase)
{
    /// <summary>Bytes per second the content host sends at, shared by all its downloads; 0 for no limit.</summary>
    public long Bandwidth { get; init; }

    /// <summary>The SDK stand-in's answers chosen on the platform page; default "platform.json" beside the settings.</summary>
    public string PlatformFile { get; init; } = Path.Combine(Path.GetDirectoryName(SettingsFile) ?? ".", "platform.json");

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
        var bandwidth = options.GetInt("bandwidth", 0);
        if (bandwidth < 0)
            throw new ArgumentException($"--bandwidth must be 0 (no limit) or more bytes per second, not {bandwidth}");
        var gate = new GateOptions(address, port, settings, content == null ? null : Path.GetFullPath(content), Path.GetFullPath(events))
        {
            Tls = TlsOptions.From(options),
            Bandwidth = bandwidth,
        };
        return options.Get("platform") is { } platform ? gate with { PlatformFile = Path.GetFullPath(platform) } : gate;
    }
}
