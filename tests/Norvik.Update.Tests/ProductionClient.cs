using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>
/// A client of a production stage: package 1.0.0 with its own gate configuration, logging only errors
/// as production builds do. Frames follow the real clock while a request is in flight, so the speed
/// test measures the gates' real latencies; otherwise they step by a frame of the player's rate.
/// </summary>
public sealed class ProductionClient : IDisposable
{
    public ProductionClient(SampleVersions versions, DevGate defaultGate, string config, string stage = "production", string? documents = null)
    {
        var root = Directory.CreateTempSubdirectory("norvik-production-").FullName;
        var package = Path.Combine(root, "package");
        versions.CopyPackage(package, defaultGate, stage);
        File.WriteAllText(Path.Combine(package, "config.json"), config);
        Sandbox = new ClientSandbox(package, documents ?? Path.Combine(root, "documents"));
        Log.ReloadStage();
    }

    public ClientSandbox Sandbox { get; }

    /// <summary>A "config.json" of the production stage.</summary>
    public static string Config(string gate, string hotupdate, IEnumerable<string> backupHotupdates, IEnumerable<string> backupGates, string whiteHotupdate = "")
    {
        static string List(IEnumerable<string> items) => string.Join(", ", items.Select(i => "\"" + i + "\""));
        return $$"""{ "production": { "Gate": "{{gate}}", "Hotupdate": "{{hotupdate}}", "BackupHotupdates": [{{List(backupHotupdates)}}], "BackupGates": [{{List(backupGates)}}], "WhiteHotupdate": "{{whiteHotupdate}}" } }""";
    }

    /// <summary>A client whose production configuration names only the default gate and its content host.</summary>
    public static ProductionClient Plain(SampleVersions versions, DevGate gate, string? documents = null) =>
        new(versions, gate, Config(gate.BaseUrl, gate.ContentUrl, [], []), documents: documents);

    /// <summary>What the boot controller does before the check: country and backup gate, then the speed test in production.</summary>
    public TestBoot Boot(string country)
    {
        PreferenceStore.SetString(GateConfig.CountryKey, country);
        var boot = Sandbox.StartBoot();
        GameVersion.Country = GateConfig.GetCountry();
        GateConfig.CheckSetCountryBackup();
        return boot;
    }

    public void RunUntil(Func<bool> done, double maxSeconds = 60)
    {
        var wallDeadline = DateTime.UtcNow.AddSeconds(90);
        var start = Time.UnscaledTimeAsDouble;
        var last = DateTime.UtcNow;
        while (!done())
        {
            if (Time.UnscaledTimeAsDouble - start > maxSeconds || DateTime.UtcNow > wallDeadline)
                throw new TimeoutException($"not done after {maxSeconds} s of game time; last log lines:\n" + string.Join("\n", Sandbox.Logs.TakeLast(15)));
            var inFlight = WebRequest.InFlight > 0;
            if (inFlight) Thread.Sleep(1);
            var now = DateTime.UtcNow;
            EngineTestHost.Step(inFlight ? (now - last).TotalSeconds : ClientSandbox.FrameSeconds);
            last = now;
        }
    }

    public void Dispose()
    {
        DrainRequests();
        Sandbox.Dispose();
        Log.SetProduction(false);
    }

    /// <summary>
    /// Waits for the requests still in flight (event reports are not waited for by the client) so that
    /// none of them ends during the next test's client.
    /// </summary>
    public static void DrainRequests() => SpinWait.SpinUntil(() => WebRequest.InFlight == 0, 10_000);
}
