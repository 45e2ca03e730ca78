using System.Collections;
using System.Globalization;
using Norvik.Engine;
using Norvik.Engine.UI;
using Norvik.Lua;
using Norvik.Pending;

namespace Norvik;

/// <summary>
/// The boot component of the first scene: process-wide settings, the start-up sequence that
/// ends in the update check, the hand-over to the scripts, and the in-process restart of the
/// script world. Every frame task of the update pipeline runs on this component.
/// </summary>
[LuaExposed]
public sealed partial class Main : Component, IBootController
{
    private static readonly Dictionary<string, string> _dataCache = new(StringComparer.Ordinal);
    private static bool _isRestarted;

    /// <summary>Font resource path to font alias.</summary>
    public readonly Dictionary<string, string> fontDict = new(StringComparer.Ordinal)
    {
        ["fonts/ARVO-REGULAR"] = "Arvo",
        ["fonts/MyanmarText-Regular"] = "Thai",
    };

    /// <summary>The boot component, set when it starts.</summary>
    public static Main? Instance { get; private set; }

    /// <summary>A script behaviour wired to the boot object; destroyed on every restart.</summary>
    public LuaBehaviour? luaBehaviour { get; set; }

    /// <summary>True from the stop step of a restart until the delayed update check after it has started.</summary>
    public bool isRestart { get; set; }

    /// <summary>The screen's safe area, captured by <see cref="setScreenMatch"/>.</summary>
    public ScreenRect sArea { get; private set; }

    /// <summary>The in-game debug console placed in the scene, if any.</summary>
    public SceneObject? _DebugConsole { get; set; }

    /// <summary>Keep the debug console in the editor and in production stages.</summary>
    public bool editorSwitchDebug { get; set; }

    /// <summary>Set by <see cref="FinishHotUpdate"/>: the next restart knows content changed.</summary>
    public bool isFinishHotUpdate { get; set; }

    /// <summary>Whether this build runs as the authoring editor would (editor mode).</summary>
    public static bool IsEditor => Application.IsEditor;

    public override void Awake()
    {
        foreach (var (path, alias) in fontDict)
            UiToolkit.RegisterFont(path, alias);
    }

    /// <summary>Every frame task of the update pipeline runs on the boot component.</summary>
    public Component Host => this;

    public override void Start()
    {
        Instance = this;
        LoadingBackdrop.Show();
        UpdateHost.Boot = this;
        UpdateScreenServices.Connect();
        Application.TargetFrameRate = 35;
        Screen.SleepTimeout = Screen.NeverSleep;
        LossTrack.Add(LossReason.launchgame, "1");
        StartTask(StartUp());
        LoadCalendars();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        OpenDebugConsole();
        GRoot.ScreenResized += OnScreenResized;
    }

    /// <summary>The screen-match rule holds on every resize of the window, not only at start-up.</summary>
    private void OnScreenResized(GRoot root)
    {
        setScreenMatch();
        Log.Info($"Main: screen {root.ScreenWidth}x{root.ScreenHeight}, UI scale {root.ContentScaleFactor:0.###}");
    }

    public override void OnDestroy()
    {
        GRoot.ScreenResized -= OnScreenResized;
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts the start-up frame task again.</summary>
    public void InitMain() => StartTask(StartUp());

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(0.5f);
        setScreenMatch();
        HULoading.Open();
        StartCheckUpdate();
    }

    // Constructed once so that their data is loaded before any script formats a date.
    private static void LoadCalendars()
    {
        Calendar[] calendars =
        [
            new ChineseLunisolarCalendar(), new HebrewCalendar(), new HijriCalendar(), new JapaneseCalendar(),
            new JapaneseLunisolarCalendar(), new KoreanCalendar(), new KoreanLunisolarCalendar(), new PersianCalendar(),
            new TaiwanCalendar(), new TaiwanLunisolarCalendar(), new ThaiBuddhistCalendar(), new UmAlQuraCalendar(),
            new GregorianCalendar(), new JulianCalendar(),
        ];
        GC.KeepAlive(calendars);
    }

    /// <summary>The start-up sequence that ends in the update check.</summary>
    public void StartCheckUpdate()
    {
        HULoading.SetLoadingTipUp("init sdk");
        HULoading.SetLoadingTipUp("init filesystem");
        Log.Info("========InitMain===========");
        GameVersion.Country = GateConfig.GetCountry();
        GateConfig.CheckSetCountryBackup();
        if (GateConfig.IsProduction())
            StartTask(NetPing.TestSpeed());
        KResourceModule.Instance(false);
        ResMgr.SetFileSearchStrategy();
        BuglyTool.Instance.InitBuglySDK();
        HULoading.SetLoadingTipUp("init manifest");
        ResMgr.PreloadManifest();
        HULoading.SetLoadingTipUp("check downloading");
        CheckUpdate();
    }

    /// <summary>
    /// The update check; in editor mode with no gate configured there is no one to ask and the
    /// scripts are the project's own, so the game is entered at once.
    /// </summary>
    private void CheckUpdate()
    {
        if (IsEditor && string.IsNullOrEmpty(GateConfig.GateUrl()))
        {
            Log.Info("No gate configured in editor mode: entering the game");
            GotoGame();
            return;
        }
        GameVersion.CheckUpdate();
    }

    /// <summary>Hands over from the update screen to the script world.</summary>
    public void GotoGame()
    {
        LossTrack.Add(LossReason.prepare_first_launch_begin, "1");
        Log.Info("gotoGame!!!!!!");
        UiToolkit.RegisterLoaderClass();
        if (SceneObject.GetComponent<KSGame>() == null)
        {
            ScriptWorldObjects.Begin();
            SceneObject.AddComponent<KSGame>();
        }
        HULoading.packageAdded = false;
        HULoading.Close();
        LoadingBackdrop.Hide();
        LossTrack.Add(LossReason.prepare_first_launch_end, "1");
        GameVersion.ResetTrackState();
    }

    /// <summary>Captures the safe area and sets the UI content scale.</summary>
    public void setScreenMatch()
    {
        var safe = Screen.SafeArea;
        sArea = new ScreenRect(safe.X, safe.Y, safe.Width, safe.Height);
        var (width, height) = UiToolkit.RootSize();
        UiToolkit.SetContentScaleFactor(ScreenMatch.DesignWidth, ScreenMatch.DesignHeight, ScreenMatch.MatchesHeight(width, height));
    }

    public static bool Restarted() => _isRestarted;

    public void SetData(string key, string value)
    {
        if (_dataCache.ContainsKey(key))
            Log.Warning("SetDataCache repeat key: " + key);
        _dataCache[key] = value;
    }

    public string GetData(string key) => _dataCache.GetValueOrDefault(key, "");

    public void DelData(string key) => _dataCache.Remove(key);
}
