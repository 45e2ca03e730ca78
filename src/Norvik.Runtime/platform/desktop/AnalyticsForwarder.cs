using System.Net.Http.Json;
using System.Threading.Channels;

namespace norviksdk;

/// <summary>One analytics call as the development server's event store keeps it.</summary>
public sealed record AnalyticsEvent(string Channel, string Event, string Key, string Value, string DeviceId);

/// <summary>
/// Sends the stand-in's analytics calls, one after another in the order they were made, to the
/// development server's "/_dev/analytics", so its event store shows a run's whole funnel. At most
/// <see cref="Capacity"/> wait; beyond that (a server far behind or gone) new ones are dropped, and a
/// server that does not answer is reported once.
/// </summary>
public sealed class AnalyticsForwarder : IAsyncDisposable
{
    public const string Route = "/_dev/analytics";
    public const int Capacity = 1024;

    private readonly Channel<AnalyticsEvent> _queue = Channel.CreateBounded<AnalyticsEvent>(
        new BoundedChannelOptions(Capacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly HttpClient _http;
    private readonly Func<string?> _baseUrl;
    private readonly Task _sender;
    private bool _reportedFailure;

    /// <summary>Forwards to the server at the address <paramref name="baseUrl"/> gives when each event is sent (none: dropped).</summary>
    public AnalyticsForwarder(HttpClient http, Func<string?> baseUrl)
    {
        _http = http;
        _baseUrl = baseUrl;
        _sender = Task.Run(SendAll);
    }

    public void Forward(AnalyticsEvent analytics) => _queue.Writer.TryWrite(analytics);

    private async Task SendAll()
    {
        await foreach (var analytics in _queue.Reader.ReadAllAsync())
        {
            if (_baseUrl() is not { } server)
                continue;
            string url = server.TrimEnd('/') + Route;
            try
            {
                using var response = await _http.PostAsJsonAsync(url, analytics, System.Text.Json.JsonSerializerOptions.Web);
                response.EnsureSuccessStatusCode();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                if (!_reportedFailure)
                    Norvik.Log.Warning($"analytics: the development server at {url} does not take events ({e.Message}); dropping them");
                _reportedFailure = true;
            }
        }
    }

    /// <summary>Sends what is queued (for five seconds at most), then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        try
        {
            await _sender.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Norvik.Log.Warning("analytics: events still unsent at exit are dropped");
        }
    }
}
