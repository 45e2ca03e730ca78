using norviksdk;

namespace Norvik.Player;

/// <summary>
/// The desktop program's activity: the SDK stand-in, answering as the developer chose in a settings file
/// (--platform) or on the development server's page, and forwarding analytics to that server's event store.
/// The server is the gate the package's configuration names.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };
    private readonly AnalyticsForwarder _analytics;

    private DesktopPlatform(string? settingsFile)
    {
        _analytics = new AnalyticsForwarder(_http, GateConfig.GateUrl);
        IOutcomeSource outcomes = settingsFile != null ? new FileOutcomes(settingsFile) : new DevServerOutcomes(_http, GateConfig.GateUrl);
        PlayerActivity.currentActivity = new DesktopActivity(outcomes, _analytics);
    }

    public static DesktopPlatform Install(string? settingsFile) => new(settingsFile);

    /// <summary>Sends the analytics still queued, then closes the connection.</summary>
    public void Dispose()
    {
        _analytics.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
    }
}
