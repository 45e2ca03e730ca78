using norviksdk;

namespace Norvik.Player;

/// <summary>
/// The desktop program's activity: the SDK stand-in, answering as the developer chose in a settings file
/// (--platform) or on the development server's page, and forwarding analytics to that server's event store.
/// The server is the gate the package's configuration names, when it is on this machine (the development
/// server listens on loopback only): a package pointing at real gates sends them none of this.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly AnalyticsForwarder _analytics;

    private DesktopPlatform(string? settingsFile)
    {
        _analytics = new AnalyticsForwarder(_http, DevelopmentServer);
        IOutcomeSource outcomes = settingsFile != null ? new FileOutcomes(settingsFile) : new DevServerOutcomes(_http, DevelopmentServer);
        PlayerActivity.currentActivity = new DesktopActivity(outcomes, _analytics);
    }

    public static DesktopPlatform Install(string? settingsFile) => new(settingsFile);

    /// <summary>The gate's address when it is a loopback one, else none.</summary>
    private static string? DevelopmentServer()
    {
        var gate = GateConfig.GateUrl();
        return Uri.TryCreate(gate, UriKind.Absolute, out var uri) && uri.IsLoopback ? gate : null;
    }

    /// <summary>Sends the analytics still queued, then closes the connection.</summary>
    public void Dispose()
    {
        _analytics.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
    }
}
