/*
 * Follows crash reports through BuglyTool: an error from Lua, the engine or the process becomes a
 * JSON file in ReportFolder, is sent to the configured address, and is deleted once sent.
 * EnableReports writes a package that turns the reporter on and then initialises it, in that
 * order, because InitBuglySDK reads the package. StartServer runs a real GateServer on loopback
 * and ListCrashes reads back what it received. Tests await Flush before they look at files or the
 * server, unless the call under test must finish that work itself. The reporter's state is static,
 * so it is reset around each test.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.DevServer.Gate;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik.Services.Tests;

public sealed class CrashReportTests : ServiceWorld
{
    /// <summary>
    /// Filled through BuglyTool.FatalExit in place of ending the process, so a test can force a
    /// crash and go on to check it.
    /// </summary>
    private readonly List<Exception> _fatalExits = [];

    public CrashReportTests()
    {
        BuglyTool.Reset();
        BuglyTool.FatalExit = _fatalExits.Add;
    }

    private static string ReportFolder => Path.Combine(Application.PersistentDataPath, CrashReportStore.FolderName);

    /// <summary>
    /// The folder may not exist before the first report, which counts as no reports. Files of any
    /// extension are listed, so a leftover partial file shows up too.
    /// </summary>
    private static string[] StoredReports => Directory.Exists(ReportFolder) ? Directory.GetFiles(ReportFolder) : [];

    /// <summary>
    /// In Develop the package flag decides; the production stages report even with the flag false,
    /// and production_tw shows that a stage with a suffix counts as production.
    /// </summary>
    [Theory]
    [InlineData("Develop", false, false)]
    [InlineData("Develop", true, true)]
    [InlineData("production", false, true)]
    [InlineData("production_tw", false, true)]
    public void The_reporter_runs_in_production_stages_or_where_the_build_turns_it_on(string stage, bool inDevelop, bool enabled)
    {
        WritePackage(stage, new JsonObject { ["crashReportsInDevelop"] = inDevelop });

        BuglyTool.Instance.InitBuglySDK();

        var tool = BuglyTool.Instance;
        Assert.Equal(enabled, tool.IsEnabled);
        Assert.Equal(!enabled, tool.DebugMode);
        // AppVersion keeps the line break of version.txt, while the report a later test reads from
        // the server has plain "1.0.0".
        Assert.Equal(enabled ? "1.0.0\n" : "", tool.AppVersion);
        Assert.Equal(enabled ? Util.GetUdid() : "", tool.UserId);
    }

    [Fact]
    public void The_version_comes_from_the_document_copy_before_the_in_app_one()
    {
        // This already initialises the reporter, with only the in-app version present. The
        // document copy is written afterwards, so the reporter is reset and initialised a second
        // time to pick it up.
        EnableReports("");
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "version.txt"), "1.0.1");
        ResMgr.SetFileSearchStrategy();
        BuglyTool.Reset();

        BuglyTool.Instance.InitBuglySDK();

        Assert.Equal("1.0.1", BuglyTool.Instance.AppVersion);
    }

    [Fact]
    public async Task A_script_error_is_written_sent_and_listed_at_the_development_server()
    {
        await using var server = await StartServer();
        EnableReports(server.BaseUrl + "/crash");
        BuglyTool.Instance.SetUserId("player-42");

        // The error text contains the app key on purpose, so that the checks below can show it is
        // removed from the report.
        Lua("LuaEvent.AddEvent('Siege', function() error('the gate of " + AppKey + " fell') end)");
        // Reporting does not swallow the error: the caller of the event still gets the exception.
        Assert.Throws<LuaScriptException>(() => LuaEvent.CallEvent("Siege"));
        await BuglyTool.Instance.Flush();

        var report = Assert.Single(await ListCrashes(server));
        Assert.Equal("lua", report["kind"]!.GetValue<string>());
        Assert.Contains("the gate of", report["message"]!.GetValue<string>());
        Assert.Contains("stack traceback", report["traceback"]!.GetValue<string>());
        Assert.Equal("1.0.0", report["app_version"]!.GetValue<string>());
        Assert.Equal("player-42", report["user_id"]!.GetValue<string>());
        Assert.Equal(Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            report["device"]!["processor_count"]!.GetValue<string>());
        // The whole JSON is searched, not just the message, since the key could also come through
        // in the traceback or another field.
        var text = report.ToJsonString();
        Assert.DoesNotContain(AppKey, text);
        Assert.DoesNotContain(CrashAppId, text);
        Assert.Empty(StoredReports);
    }

    [Fact]
    public async Task An_exception_the_engine_caught_is_reported_too()
    {
        // With an empty address nothing is sent, so the report stays on disk where the test can
        // read it.
        EnableReports("");
        var obj = new SceneObject("Faulty");
        obj.AddComponent<ThrowsOnStart>();

        // One frame is enough for the engine to call Start, whose exception it catches instead of
        // passing it to this caller.
        Host.Step(1.0 / 60);
        await BuglyTool.Instance.Flush();

        var stored = JsonNode.Parse(File.ReadAllText(Assert.Single(StoredReports)))!;
        Assert.Equal("exception", stored["kind"]!.GetValue<string>());
        Assert.Contains("the keep is on fire", stored["message"]!.GetValue<string>());
    }

    [Fact]
    public async Task Reports_that_could_not_be_sent_go_out_at_the_next_start()
    {
        // No one listens on the address yet: the report stays on the device.
        int port = FreePort();
        // The port is chosen up front because the address goes into the package now, and the
        // server started later has to listen on that same port.
        EnableReports($"http://127.0.0.1:{port}/crash");
        Lua("LuaEvent.AddEvent('Siege', function() error('first siege') end)");
        Assert.Throws<LuaScriptException>(() => LuaEvent.CallEvent("Siege"));
        // Flush returns normally even though the sending failed; the report is kept for another
        // try.
        await BuglyTool.Instance.Flush();
        Assert.Single(StoredReports);
        Assert.Contains(Logs, l => l.Contains("crash report not sent", StringComparison.Ordinal));

        // The next start, with the crash service up.
        await using var server = await StartServer(port);
        // Reset and a new initialisation stand for a restart of the game. The package and the
        // report folder are unchanged, so the stored report is found and sent without a new error.
        BuglyTool.Reset();
        BuglyTool.Instance.InitBuglySDK();
        await BuglyTool.Instance.Flush();

        var report = Assert.Single(await ListCrashes(server));
        Assert.Contains("first siege", report["message"]!.GetValue<string>());
        Assert.Empty(StoredReports);
    }

    [Fact]
    public void A_torn_report_from_a_crash_during_its_write_is_never_sent()
    {
        Directory.CreateDirectory(ReportFolder);
        File.WriteAllText(Path.Combine(ReportFolder, "abc.json.partial"), "{\"kind\":");
        var store = new CrashReportStore(ReportFolder);

        // The unfinished file is not offered for sending, and it is also gone from the folder
        // afterwards, as the next check shows.
        Assert.Empty(store.Pending());
        Assert.Empty(StoredReports);
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_is_logged_once_and_the_game_goes_on()
    {
        EnableReports("");
        Directory.CreateDirectory(Application.PersistentDataPath);
        // A file at the folder's path makes creating the folder fail whatever rights the test runs
        // with.
        File.WriteAllText(ReportFolder, "a file where the folder should be");

        for (int i = 0; i < 3; i++)
        {
            Lua("LuaEvent.AddEvent('Siege', function() error('siege') end)");
            Assert.Throws<LuaScriptException>(() => LuaEvent.CallEvent("Siege"));
        }
        await BuglyTool.Instance.Flush();

        // Three errors fail to be saved, but exactly one log line may say so.
        Assert.Single(Logs, l => l.Contains("crash report not saved", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unhandled_exception_is_on_disk_and_sent_before_the_process_ends()
    {
        await using var server = await StartServer();
        EnableReports(server.BaseUrl + "/crash");

        // There is no Flush after this call: the process would end as soon as the handler returns,
        // so the handler itself has to write and send the report first.
        BuglyTool.Instance.OnUnhandledException(this, new UnhandledExceptionEventArgs(new InvalidDataException("the map file is torn"), true));

        var report = Assert.Single(await ListCrashes(server));
        Assert.Equal("exception", report["kind"]!.GetValue<string>());
        Assert.Equal("InvalidDataException: the map file is torn", report["message"]!.GetValue<string>());
    }

    [Fact]
    public void ForceCrash_records_the_crash_and_ends_the_process()
    {
        EnableReports("");

        // Returns here only because FatalExit is replaced. The report is read straight afterwards,
        // so it must be on disk before the exit is called.
        InitSdk.ForceCrash();

        Assert.Contains("ForceCrash", Assert.Single(_fatalExits).Message);
        var stored = JsonNode.Parse(File.ReadAllText(Assert.Single(StoredReports)))!;
        Assert.Contains("ForceCrash", stored["message"]!.GetValue<string>());
    }

    [Fact]
    public void Nothing_is_recorded_while_the_reporter_is_off()
    {
        // Without EnableReports the reporter stays off. ForceCrash still has to end the process
        // then, hence one fatal exit and no stored report.
        BuglyTool.Instance.InitBuglySDK();
        Lua("LuaEvent.AddEvent('Siege', function() error('siege') end)");
        Assert.Throws<LuaScriptException>(() => LuaEvent.CallEvent("Siege"));
        InitSdk.ForceCrash();

        Assert.Empty(StoredReports);
        Assert.Single(_fatalExits);
    }

    public override void Dispose()
    {
        BuglyTool.Reset();
        // Puts back an exit that really ends the process, since the delegate is static and
        // outlives this test.
        BuglyTool.FatalExit = e => Environment.FailFast(e.Message, e);
        base.Dispose();
    }

    /// <summary>
    /// An empty url keeps reports on the device. The closing assertion guards the tests that expect
    /// few or no reports from passing merely because the reporter was off.
    /// </summary>
    private void EnableReports(string url)
    {
        WritePackage("Develop", new JsonObject
        {
            ["crashReportsInDevelop"] = true,
            ["crashReportUrl"] = url,
        });
        BuglyTool.Instance.InitBuglySDK();
        Assert.True(BuglyTool.Instance.IsEnabled);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which callers then read from BaseUrl; a fixed port
    /// serves the test whose address was set before the server existed.
    /// </summary>
    private async Task<GateServer> StartServer(int port = 0)
    {
        var root = Path.Combine(AppFolder, "devserver");
        Directory.CreateDirectory(root);
        var settings = Path.Combine(root, "gate.json");
        await File.WriteAllTextAsync(settings, "{\"target\":\"1.0.0\",\"minHotUpdatePackage\":\"1.0.0\"}");
        return await GateServer.StartAsync(new GateOptions(IPAddress.Loopback, port, settings, null, Path.Combine(root, "events.db")));
    }

    private static async Task<List<JsonNode>> ListCrashes(GateServer server)
    {
        using var http = new HttpClient();
        var list = JsonNode.Parse(await http.GetStringAsync(server.BaseUrl + "/crashes"))!.AsArray();
        return list.Select(n => n!).ToList();
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The number is read before the listener is disposed on return, which frees the port for
        // later use.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class ThrowsOnStart : Component
    {
        public override void Start() => throw new InvalidOperationException("the keep is on fire");
    }
}
