using Norvik.Engine;

namespace Norvik.Runtime.Tests;

/// <summary>
/// Each test gets a fresh headless engine on a manual clock, a script folder of its own in editor
/// mode, a new Lua machine, and the log lines written meanwhile. AssertNoLeaks checks that no Lua reference outlived its world.
/// </summary>
public abstract class ScriptWorld : IDisposable
{
    protected const double Frame = 1.0 / 35;

    protected ScriptWorld()
    {
        ScriptFolder = Directory.CreateTempSubdirectory("norvik-scripts-").FullName;
        AppFolder = Directory.CreateTempSubdirectory("norvik-app-").FullName;
        Application.StreamingAssetsPath = AppFolder;
        Application.PersistentDataPath = Path.Combine(AppFolder, "doc");
        File.WriteAllText(Path.Combine(AppFolder, "stage"), "Develop");
        File.WriteAllText(Path.Combine(AppFolder, "version.txt"), "1.0.0");
        Application.IsEditor = true;
        KResourceModule.IsEditor = true;
        EditorScripts.Use(ScriptFolder);
        Host = new EngineHost();
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceived += Capture;
        LuaModule.ReCreate();
    }

    protected EngineHost Host { get; }

    protected string ScriptFolder { get; }

    protected string AppFolder { get; }

    /// <summary>Log lines, oldest first.</summary>
    protected List<string> Logs { get; } = [];

    protected IEnumerable<string> Errors => Logs.Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    private void Capture(string condition, string stackTrace, LogType type) =>
        Logs.Add(type is LogType.Error or LogType.Exception or LogType.Assert ? "error: " + condition : condition);

    /// <summary>Writes a script file (path relative to the script folder, as in the project).</summary>
    protected void Script(string relativePath, string code)
    {
        var file = Path.Combine(ScriptFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, code);
    }

    protected object? Lua(string code) => LuaModule.Instance._luaEnv.DoString(code).FirstOrDefault();

    protected int LiveReferences => LuaModule.Instance._luaEnv.References.LiveCount;

    /// <summary>Tears the script world down as a restart does and checks that nothing leaked.</summary>
    protected void AssertNoLeaks()
    {
        LuaBehaviour.DisposeLuaTable();
        LuaEvent.Clear();
        LuaModule.ReCreate();
        Assert.DoesNotContain(Errors, l => l.Contains("Lua reference leaked"));
    }

    public void Dispose()
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray())
            SceneObject.DestroyImmediate(root);
        LuaBehaviour.DisposeLuaTable();
        LuaBehaviour.Behaviours.Clear();
        LuaEvent.Clear();
        LuaModule.ReCreate();
        EngineLog.MessageReceived -= Capture;
        Host.Dispose();
        Application.IsEditor = false;
        KResourceModule.IsEditor = false;
        EditorScripts.Use(null);
        Directory.Delete(ScriptFolder, true);
        Directory.Delete(AppFolder, true);
        GC.SuppressFinalize(this);
    }
}
