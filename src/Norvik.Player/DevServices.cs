using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.DevServer.GameServer;
using Norvik.DevServer.Gate;

namespace Norvik.Player;

/// <summary>
/// The development services the sample needs, started in the player's own process on the loopback
/// ports that the package's "config.json" names for its stage: the gate with the content host
/// ("Gate", "Hotupdate") and the game server ("GameServer"). The content host serves the tree the
/// build published beside the program (content/1.0.1, the sample's hot update); the gate offers its
/// newest version to packages from 1.0.0 on. What they write (the gate's settings and its stored
/// events) goes under "devserver/" in the document directory. The content host sends at
/// <see cref="SampleBandwidth"/> so that a person can watch the update (about three seconds for the
/// sample's 1.0.1); the environment variable NORVIK_CONTENT_BANDWIDTH sets another rate in bytes per
/// second, 0 for none.
/// </summary>
public sealed class DevServices : IAsyncDisposable
{
    public const string FolderName = "devserver";
    public const string MinimumPackage = "1.0.0";
    public const string ConfigFile = "config.json";
    private const string DefaultGameServer = "127.0.0.1:7310";
    public const string BandwidthVariable = "NORVIK_CONTENT_BANDWIDTH";
    public const long SampleBandwidth = 3 * 1024;

    private DevServices(GateServer gate, GameServerHost game)
    {
        Gate = gate;
        Game = game;
    }

    public GateServer Gate { get; }
    public GameServerHost Game { get; }

    /// <summary>The content tree the build published beside the program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Starts both services; null with the reason (a taken port: which, and what to do) when one cannot start.</summary>
    public static DevServices? Start(string packageDir, string documentDir, out string error)
    {
        error = "";
        JsonObject entry;
        try
        {
            entry = StageEntry(packageDir);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            error = $"cannot read the package's configuration in {packageDir}: {e.Message}";
            return null;
        }
        if (!TryLoopback(Text(entry, "Gate"), out var gate, out error) ||
            !TryLoopback("tcp://" + (Text(entry, "GameServer") ?? DefaultGameServer), out var game, out error))
            return null;
        if (NewestVersion(ContentRoot) is not { } target)
        {
            error = $"no published content under {ContentRoot}: build the player again (it packs and publishes the sample)";
            return null;
        }

        if (RebuiltContent.DropStaleDownload(documentDir, ContentRoot, target))
            Console.WriteLine($"devserver: content {target} was built anew since it was downloaded: the download is dropped, the game updates again");
        var folder = Directory.CreateDirectory(Path.Combine(documentDir, FolderName)).FullName;
        var settings = Path.Combine(folder, "gate.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new { target, minHotUpdatePackage = MinimumPackage }));
        var options = new GateOptions(gate.Address, gate.Port, settings, ContentRoot, Path.Combine(folder, "events.db")) { Bandwidth = Bandwidth() };

        GateServer? gateServer = null;
        try
        {
            gateServer = GateServer.StartAsync(options).GetAwaiter().GetResult();
            var gameServer = new GameServerHost(new GameServerOptions
            {
                Address = game.Address,
                Port = game.Port,
                NetArchive = Path.Combine(packageDir, ResMgr.NetArchivePath),
            }, line => Console.WriteLine("devserver: " + line));
            gameServer.Start();
            Console.WriteLine($"devserver: gate and content host on {gateServer.BaseUrl} (offering {target}), game server on {game}");
            return new DevServices(gateServer, gameServer);
        }
        catch (Exception e) when (IsPortTaken(e))
        {
            int port = gateServer == null ? gate.Port : game.Port;
            string what = gateServer == null ? "the development gate and content host" : "the development game server";
            gateServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            error = $"port {port} on loopback, for {what}, is taken: is another Norvik.Player or Norvik.DevServer running?\n" +
                    "Stop it; or run against the services already there with --no-dev-server; or choose other ports in the \"Develop\"\n" +
                    "entry of samples/thornhold/config.json (\"Gate\", \"Hotupdate\", \"WhiteHotupdate\", \"GameServer\") and run again:\n" +
                    "the build packs them into the package, and the player and its services both read them from there.";
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Game.DisposeAsync();
        await Gate.DisposeAsync();
    }

    /// <summary>The package's "config.json" entry for the stage its "stage" file names.</summary>
    private static JsonObject StageEntry(string packageDir)
    {
        var stagePath = Path.Combine(packageDir, "stage");
        var stage = File.Exists(stagePath) ? File.ReadAllText(stagePath).Trim() : GateConfig.Stage;
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(packageDir, ConfigFile))) as JsonObject;
        return config?[stage] as JsonObject ?? throw new InvalidDataException($"config.json has no entry for the stage \"{stage}\"");
    }

    private static long Bandwidth() =>
        long.TryParse(Environment.GetEnvironmentVariable(BandwidthVariable), out long bytesPerSecond) && bytesPerSecond >= 0 ? bytesPerSecond : SampleBandwidth;

    private static string? Text(JsonObject entry, string key) => entry[key]?.GetValue<string>();

    private static bool TryLoopback(string? url, out IPEndPoint endPoint, out string error)
    {
        endPoint = new IPEndPoint(IPAddress.Loopback, 0);
        error = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Port <= 0 || !IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) || !IPAddress.IsLoopback(address))
        {
            error = $"the development services run on a loopback address with a port, not '{url}' (package config.json)";
            return false;
        }
        endPoint = new IPEndPoint(address, uri.Port);
        return true;
    }

    private static string? NewestVersion(string contentRoot) =>
        !Directory.Exists(contentRoot) ? null
            : Directory.GetDirectories(contentRoot).Select(Path.GetFileName).OfType<string>()
                .Where(name => name.Split('.').Length == 3 && name.Split('.').All(part => int.TryParse(part, out _)))
                .MaxBy(name => new Version(name));

    private static bool IsPortTaken(Exception e) => e switch
    {
        SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } => true,
        IOException { InnerException: { } inner } => IsPortTaken(inner),
        AggregateException { InnerException: { } inner } => IsPortTaken(inner),
        _ => e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase),
    };
}
