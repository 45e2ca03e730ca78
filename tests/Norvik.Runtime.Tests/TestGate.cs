using System.Net;
using System.Text.Json;
using Norvik.DevServer.Gate;

namespace Norvik.Runtime.Tests;

/// <summary>
/// One development gate for the whole test run, on a free loopback port, answering every check with
/// "no update" (the package and the offered content are both 1.0.0), as a game team's own gate would
/// while they work on scripts.
/// </summary>
public static class TestGate
{
    public const string Version = "1.0.0";

    private static readonly Lazy<GateServer> Server = new(Start);

    public static string BaseUrl => Server.Value.BaseUrl;

    /// <summary>The in-app files a package needs for the update check to reach this gate.</summary>
    public static void WritePackageFiles(string appFolder)
    {
        File.WriteAllText(Path.Combine(appFolder, "stage"), "Develop\n");
        File.WriteAllText(Path.Combine(appFolder, "version.txt"), Version + "\n");
        File.WriteAllText(Path.Combine(appFolder, "config.json"), JsonSerializer.Serialize(new
        {
            Develop = new { Gate = BaseUrl, Hotupdate = BaseUrl + ContentHost.Prefix, BackupGates = Array.Empty<string>(), BackupHotupdates = Array.Empty<string>() },
        }));
    }

    private static GateServer Start()
    {
        var root = Directory.CreateTempSubdirectory("norvik-test-gate-").FullName;
        var settings = Path.Combine(root, "gate.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new { target = Version, minHotUpdatePackage = Version }));
        Directory.CreateDirectory(Path.Combine(root, "content"));
        var options = new GateOptions(IPAddress.Loopback, 0, settings, Path.Combine(root, "content"), Path.Combine(root, "events.db"));
        var server = GateServer.StartAsync(options).GetAwaiter().GetResult();
        // One request first, so the first update check of a test is not the one that waits for the
        // server's start-up work.
        using var http = new HttpClient();
        http.GetStringAsync(server.BaseUrl + "/auth/speedtest").GetAwaiter().GetResult();
        return server;
    }
}
