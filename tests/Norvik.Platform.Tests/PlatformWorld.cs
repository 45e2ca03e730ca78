using System.Runtime.CompilerServices;
using System.Text.Json;
using Norvik.Engine;
using norviksdk;

namespace Norvik.Platform.Tests;

/// <summary>
/// Each test gets a fresh headless engine on a manual clock, a package folder of its own, a new Lua
/// machine, the log lines written meanwhile, and the process's recording activity emptied. The bridge
/// reads the activity once per process, so the recording one is installed before any test runs; tests of
/// the stand-in put it behind the recording one (<see cref="RecordingActivity.Inner"/>).
/// </summary>
public abstract class PlatformWorld : IDisposable
{
    protected const double Frame = 1.0 / 35;

    public static readonly RecordingActivity Activity = new();

    [ModuleInitializer]
    internal static void InstallActivity() => PlayerActivity.currentActivity = Activity;

    protected PlatformWorld()
    {
        AppFolder = Directory.CreateTempSubdirectory("norvik-platform-").FullName;
        Application.StreamingAssetsPath = AppFolder;
        Application.PersistentDataPath = Path.Combine(AppFolder, "doc");
        Application.IsEditor = true;
        Application.Platform = Application.AndroidPlatform;
        EditorScripts.Use(AppFolder);
        WriteConfig("http://127.0.0.1:9");
        GateConfig.Reset();
        SdkSettings.Reload();
        // Log reads the stage once; a test that ships a production stage must not silence the next ones.
        Log.SetProduction(false);
        Activity.Clear();
        Activity.Inner = null;
        InitSdk.Stage = "Develop";
        InitSdk.afeventmoreattribute = "";
        InitSdk.storeChannel = "";
        Host = new EngineHost();
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += Capture;
        LuaModule.ReCreate();
    }

    protected EngineHost Host { get; }

    protected string AppFolder { get; }

    /// <summary>Log lines, oldest first.</summary>
    protected List<string> Logs { get; } = [];

    protected IEnumerable<string> Errors => Logs.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Whether a line containing the text was logged.</summary>
    protected bool Logged(string text) => Logs.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The calls on the activity, as text ("requestLogin(\"tourist\")").</summary>
    protected static List<string> Calls => Activity.Calls.Select(c => c.ToString()).ToList();

    /// <summary>The package's gate configuration, naming a gate at the address for the stage "Develop".</summary>
    protected void WriteConfig(string gate) =>
        File.WriteAllText(Path.Combine(AppFolder, "config.json"), JsonSerializer.Serialize(new { Develop = new { Gate = gate, Hotupdate = gate + "/content" } }));

    protected void WriteStage(string stage) => File.WriteAllText(Path.Combine(AppFolder, InitSdk.StageFileName), stage + "\n");

    protected object? Lua(string code) => LuaModule.Instance._luaEnv.DoString(code).FirstOrDefault();

    protected void Run(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Host.Step(Frame);
    }

    /// <summary>Runs frames (real time passing too) until the condition holds, ten seconds at most.</summary>
    protected void RunUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Thread.Sleep(5);
            Host.Step(Frame);
        }
    }

    private void Capture(string condition, string stackTrace, LogType type) =>
        Logs.Add(type is LogType.Error or LogType.Exception or LogType.Assert ? "error: " + condition : condition);

    public void Dispose()
    {
        NorvikSDKEventHandler.Dispose();
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
            SceneObject.DestroyImmediate(root);
        LuaEvent.Clear();
        LuaModule.ReCreate();
        EngineLog.MessageReceived -= Capture;
        Host.Dispose();
        Activity.Inner = null;
        Application.IsEditor = false;
        EditorScripts.Use(null);
        Directory.Delete(AppFolder, true);
        GC.SuppressFinalize(this);
    }
}
