using Norvik.Engine;
using Norvik.Engine.UI;

namespace Norvik.Update.Tests;

/// <summary>
/// A client on this machine: a package folder, a document directory, the engine on its manual clock with
/// the boot component and the network manager, and every static of the update pipeline back at its start.
/// The manual clock only moves while none of its web requests is in flight, so waits are counted in game
/// time and a test sees the same seconds whatever the machine's speed.
/// </summary>
public sealed class ClientSandbox : IDisposable
{
    public const string Collection = "client statics";
    public const double FrameSeconds = 1.0 / 35;
    private readonly List<(double Time, string Text)> _logs = [];
    private readonly bool _ownsDirectories;
    private readonly int _foreignRequests;

    public ClientSandbox(string? packageDir = null, string? documentDir = null)
    {
        _ownsDirectories = packageDir == null;
        var root = Directory.CreateTempSubdirectory("norvik-client-").FullName;
        PackageDir = packageDir ?? Path.Combine(root, "package");
        DocumentDir = documentDir ?? Path.Combine(root, "documents");
        Root = root;
        Directory.CreateDirectory(PackageDir);
        Directory.CreateDirectory(DocumentDir);
        if (_ownsDirectories)
        {
            // Every package ships its version and stage.
            Package("version.txt", "1.0.0\n");
            Package("stage", "develop\n");
        }
        // Requests of an earlier client (a test that started the player again) may still be ending on
        // the thread pool; counted now, their end would later hide a request of this client.
        var settle = DateTime.UtcNow.AddSeconds(10);
        while (WebRequest.InFlight > 0 && DateTime.UtcNow < settle)
            Thread.Sleep(5);
        _foreignRequests = WebRequest.InFlight;
        EngineTestHost.Start(PackageDir, DocumentDir);
        ResetStatics();
        StartScreen();
        Log.AddLogCallback(OnLog);
    }

    public string Root { get; }
    public string PackageDir { get; }
    public string DocumentDir { get; }

    /// <summary>Every log line so far.</summary>
    public IEnumerable<string> Logs => _logs.Select(l => l.Text);

    /// <summary>The alert dialogs on the UI stage.</summary>
    public static int AlertsShown => Enumerable.Range(0, GRoot.Instance!.NumChildren).Count(i => GRoot.Instance.GetChildAt(i) is UI_Alert);

    public bool Logged(string text) => _logs.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Game times at which lines containing text were logged.</summary>
    public List<double> LogTimes(string text) =>
        _logs.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Time).ToList();

    public TestBoot? Boot { get; private set; }

    /// <summary>The boot scene: the boot component every update task runs on, and the network manager.</summary>
    public TestBoot StartBoot()
    {
        new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        Boot = new SceneObject("Main").AddComponent<TestBoot>();
        UpdateHost.Boot = Boot;
        ResMgr.SetFileSearchStrategy();
        EngineTestHost.Step(0);
        return Boot;
    }

    public void Package(string relativePath, string text) => Package(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Package(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(PackageDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string Document(string relativePath) => Path.Combine(DocumentDir, relativePath);

    /// <summary>Runs frames until done holds; fails after maxSeconds of game time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 60)
    {
        var wallDeadline = DateTime.UtcNow.AddSeconds(90);
        var start = Time.UnscaledTimeAsDouble;
        while (!done())
        {
            if (Time.UnscaledTimeAsDouble - start > maxSeconds)
                throw new TimeoutException($"not done after {maxSeconds} s of game time; last log lines:\n" + string.Join("\n", Logs.TakeLast(15)));
            if (DateTime.UtcNow > wallDeadline) throw new TimeoutException("not done after 90 s of real time");
            if (WebRequest.InFlight > _foreignRequests)
            {
                Thread.Sleep(1);
                EngineTestHost.Step(0);
            }
            else
            {
                EngineTestHost.Step(FrameSeconds);
            }
        }
    }

    /// <summary>Runs frames until every web request of this client has ended.</summary>
    public void RunUntilIdle() => RunUntil(() => WebRequest.InFlight <= _foreignRequests);

    /// <summary>Runs frames for a span of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = Time.UnscaledTimeAsDouble + seconds;
        RunUntil(() => Time.UnscaledTimeAsDouble >= end, seconds + 1);
    }

    public void Dispose()
    {
        Log.RemoveLogCallback(OnLog);
        ResetStatics();
        EngineTestHost.Stop();
        if (!_ownsDirectories) return;
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }

    private void OnLog(string condition, string stackTrace, LogType type) => _logs.Add((Time.UnscaledTimeAsDouble, condition));

    private static void ResetStatics()
    {
        PreferenceStore.DeleteAll();
        UpdateLimits.Current = UpdateLimits.Default;
        GateConfig.Reset();
        GateConfig.Now = () => DateTimeOffset.UtcNow;
        KResourceModule.InitResourcePath();
        KResourceModule.UseDocFiles = true;
        NetPing.Reset();
        PlatformRecord.Clear();
        InitSdk.LocalVersion = "";
        InitSdk.PkgVersion = "";
        GameVersion.LocalVersion = new Version();
        GameVersion.InAppVersion = new Version();
        GameVersion.RemoteVersion = null;
        GameVersion.PreDownloader = null;
        GameVersion.IsWhiteDevice = false;
        GameVersion.UpdateType = UpdateType.NoUpdate;
        GameVersion.Country = "";
        GameVersion.IsFirstCheck = true;
        GameVersion.retryCount = 0;
        HULoading.Close();
        HULoading.ClearCalls();
        HULoading.packageAdded = false;
        Stage.Instance?.Dispose();
        UIPackage.RemoveAllPackages();
        UIObjectFactory.Clear();
        LoadingTip.Reset();
        LoadingTip.TableSource = () => BuiltinResources.LoadText("configI18nLoadingtips");
        UIServices.Exit = _ => throw new InvalidOperationException("a test tried to exit");
    }

    /// <summary>The UI stage the update screen opens on, and the screen wired to the update pipeline.</summary>
    private static void StartScreen()
    {
        UIFonts.RegisterFallbacks();
        Stage.Instantiate(750, 1334);
        UpdateScreenServices.Connect();
    }
}

/// <summary>Tests that share the client's statics run one at a time.</summary>
[CollectionDefinition(ClientSandbox.Collection, DisableParallelization = true)]
public sealed class ClientStaticsCollection;

/// <summary>
/// The boot controller's part in an update, as the update pipeline sees it: entering the game, and the
/// restart after a finished hot update (the file search strategy decided again, every task of the boot
/// component stopped, then a new check one second later).
/// </summary>
public sealed class TestBoot : Component, IBootController
{
    public Component Host => this;
    public int GamesEntered { get; private set; }
    public int Restarts { get; private set; }

    public void GotoGame()
    {
        LossTrack.Add(LossReason.prepare_first_launch_begin, "1");
        GamesEntered += 1;
        HULoading.Close();
        LossTrack.Add(LossReason.prepare_first_launch_end, "1");
        GameVersion.ResetTrackState();
    }

    public void FinishHotUpdate() => Invoke(Restart, 0.1f);

    private void Restart()
    {
        ResMgr.SetFileSearchStrategy();
        StopAllTasks();
        Restarts += 1;
        Invoke(GameVersion.CheckUpdate, 1f);
    }
}
