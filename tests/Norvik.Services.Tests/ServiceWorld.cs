using System.Text.Json.Nodes;
using Norvik.Engine;

namespace Norvik.Services.Tests;

/// <summary>
/// A package of its own for each test (stage and "config.json" with the service settings), a
/// document directory, a headless engine on a manual clock, a Lua machine, and the log lines.
/// </summary>
public abstract class ServiceWorld : IDisposable
{
    /// <summary>Placeholder credentials of the shapes the services use.</summary>
    public const string AppKey = "THORNHOLD_app_0123456789abcdef0123456789abcdef";
    public const string AppId = "THORNHOLD_platform_0123456789abcdef0123456789abcdef";
    public const string CrashAppId = "0a1b2c3d4e";

    protected ServiceWorld()
    {
        AppFolder = Directory.CreateTempSubdirectory("norvik-services-").FullName;
        Application.StreamingAssetsPath = Path.Combine(AppFolder, "package");
        Application.PersistentDataPath = Path.Combine(AppFolder, "document");
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        WritePackage("Develop", new JsonObject());
        Host = new EngineHost();
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceivedThreaded += Capture;
        LuaModule.ReCreate();
    }

    protected string AppFolder { get; }

    protected EngineHost Host { get; }

    /// <summary>Log lines, oldest first.</summary>
    protected List<string> Logs { get; } = [];

    protected string PackageFile(string name) => Path.Combine(Application.StreamingAssetsPath, name);

    /// <summary>The package's stage and its build settings (with the placeholder credentials unless given).</summary>
    protected void WritePackage(string stage, JsonObject settings)
    {
        settings["supportAppKey"] ??= AppKey;
        settings["supportAppId"] ??= AppId;
        settings["supportDomain"] ??= "support.thornhold.test";
        settings["crashAppId"] ??= CrashAppId;
        File.WriteAllText(PackageFile("stage"), stage + "\n");
        File.WriteAllText(PackageFile("version.txt"), "1.0.0\n");
        File.WriteAllText(PackageFile("config.json"), new JsonObject { [stage] = new JsonObject() }.ToJsonString());
        File.WriteAllText(PackageFile(SdkSettings.FileName), settings.ToJsonString());
        GateConfig.Reset();
        SdkSettings.Reload();
    }

    protected object? Lua(string code) => LuaModule.Instance._luaEnv.DoString(code).FirstOrDefault();

    /// <summary>Frames of the engine until the condition holds (messages from other threads arrive at frame starts).</summary>
    protected void RunUntil(Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Host.Step(1.0 / 60);
            Thread.Sleep(5);
        }
        Assert.True(done(), "timed out");
    }

    public virtual void Dispose()
    {
        EngineLog.MessageReceivedThreaded -= Capture;
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
            SceneObject.DestroyImmediate(root);
        LuaEvent.Clear();
        LuaModule.ReCreate();
        Host.Dispose();
        GateConfig.Reset();
        SdkSettings.Reload();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(AppFolder, true);
        }
        catch (IOException)
        {
        }
    }

    private void Capture(string condition, string stackTrace, LogType type)
    {
        lock (Logs)
            Logs.Add(condition);
    }
}
