/*
 * Runs the development gate inside the calling process as an ASP.NET Core application. StartAsync
 * is the way in: it checks the paths, configures Kestrel, creates the server object with its log,
 * fault switches and stores, hands those to the middleware and routes, and starts listening. The
 * base URLs are filled in only after the start, when the bound ports are known. The caller owns
 * the result and ends it with DisposeAsync, which releases held requests before it stops the host.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Norvik.DevServer.Platform;

namespace Norvik.DevServer.Gate;

/// <summary>The development gate and content host on one loopback port.</summary>
public sealed class GateServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GateServer(WebApplication app, GateOptions options, EventStore events)
    {
        _app = app;
        Options = options;
        Events = events;
        Platform = new PlatformChoices(options.PlatformFile);
        // Crashes go beside the events database: "/data/events.db" gives "/data/crashes".
        Crashes = new CrashStore(Path.Combine(Path.GetDirectoryName(options.EventsDatabase)!, "crashes"));
    }

    public GateOptions Options { get; }
    public EventStore Events { get; }
    public RequestLog Requests { get; } = new();
    public FaultSwitches Faults { get; } = new();
    public CrashStore Crashes { get; }

    /// <summary>The SDK stand-in's answers, as chosen on "/_dev/platform".</summary>
    public PlatformChoices Platform { get; }

    /// <summary>"http://address:port" as bound (the real port when 0 was asked for).</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>"https://address:port" of each extra HTTPS port, as bound.</summary>
    public IReadOnlyList<string> TlsBaseUrls { get; private set; } = [];

    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(1);

    public static async Task<GateServer> StartAsync(GateOptions options, bool echoRequests = false)
    {
        // Both paths are checked before anything is built, so a wrong one fails the start with a
        // clear message and no port opened.
        if (!File.Exists(options.SettingsFile))
            throw new ArgumentException($"settings file not found: {options.SettingsFile}");
        if (options.ContentRoot != null && !Directory.Exists(options.ContentRoot))
            throw new ArgumentException($"content directory not found: {options.ContentRoot}");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        // A failed start (a taken port) reaches the caller as the exception, told in the caller's words.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", Microsoft.Extensions.Logging.LogLevel.None);
        // Registered after the builder's own lifetime; the container resolves the last
        // registration, so this one takes effect.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // Open keep-alive connections of a client do not hold up the end of the program for long.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.Address, options.Port);
            if (options.Tls != null) TlsListeners.Listen(kestrel, options.Address, options.Tls);
        });
        var app = builder.Build();

        var server = new GateServer(app, options, new EventStore(options.EventsDatabase));
        // Middleware runs in the order it is added. This comes first so that it wraps the content
        // host and the endpoints: their requests are logged, and delay and fail switches act
        // before either answers.
        RequestLogging.Use(app, server.Requests, server.Faults, echoRequests);
        if (options.ContentRoot != null) ContentHost.Use(app, options.ContentRoot, server.Faults, options.Bandwidth);
        GateEndpoints.Map(app, server);
        PlatformRoutes.Map(app, server.Platform, server.Events);
        CrashEndpoints.Map(app, server.Crashes);

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Select(a => a.TrimEnd('/')).ToList();
        server.BaseUrl = addresses.First(a => a.StartsWith("http://", StringComparison.Ordinal));
        server.TlsBaseUrls = addresses.Where(a => a.StartsWith("https://", StringComparison.Ordinal)).ToList();
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancels the token that delayed requests wait on; otherwise StopAsync would wait for them
        // until the shutdown timeout. The event store goes last, since requests may still write to
        // it while the host stops.
        Faults.Clear();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Events.Dispose();
    }
}
