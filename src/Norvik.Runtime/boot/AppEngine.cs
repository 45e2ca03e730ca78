using System.Collections;
using Norvik.Engine;
using Norvik.Pending;

namespace Norvik;

/// <summary>An entry of the generic module host: runs before the modules initialise and after.</summary>
public interface IAppEntry
{
    IEnumerator OnBeforeInit();

    IEnumerator OnGameStart();
}

/// <summary>A module initialised by the generic module host, one after another.</summary>
public interface IModuleInitable
{
    IEnumerator Init();

    double InitProgress { get; }
}

/// <summary>
/// A generic module host: initialises an entry and a list of modules in order on a frame task.
/// Present for completeness; the boot path of <see cref="Main"/> does not use it.
/// </summary>
public sealed class AppEngine : Component
{
    private bool _createdByNew;

    public static bool IsDebugBuild { get; private set; }

    public static bool IsRootUser { get; private set; }

    public static AppEngine? EngineInstance { get; private set; }

    private static FpsWatcher? _renderWatcher;

    /// <summary>The frame-rate watcher, created on first use.</summary>
    public static FpsWatcher RenderWatcher => _renderWatcher ??= new FpsWatcher(0.95f);

    public bool ShowFps { get; set; }

    public IList<IModuleInitable> GameModules { get; private set; } = [];

    public bool IsInited { get; private set; }

    public IAppEntry? AppEntry { get; private set; }

    /// <summary>Attaches a host to the object with its entry (may be null) and modules.</summary>
    public static AppEngine New(SceneObject gameObject, IAppEntry? entry, IList<IModuleInitable> modules)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ArgumentNullException.ThrowIfNull(modules);
        var engine = gameObject.AddComponent<AppEngine>();
        engine._createdByNew = true;
        engine.GameModules = modules;
        engine.AppEntry = entry;
        return engine;
    }

    public override void Awake()
    {
#if DEBUG
        IsDebugBuild = true;
#endif
        ShowFps = IsDebugBuild;
        if (EngineInstance != null)
            Log.Error("Duplicated Instance Engine!!!");
        EngineInstance = this;
        IsRootUser = IsWritable(Application.PersistentDataPath);
        StartTask(Initialise());
    }

    private IEnumerator Initialise()
    {
        yield return null;
        if (AppEntry != null)
            yield return AppEntry.OnBeforeInit();
        foreach (var module in GameModules)
            yield return module.Init();
        if (AppEntry != null)
            yield return AppEntry.OnGameStart();
        IsInited = true;
    }

    public override void Start()
    {
        if (!_createdByNew)
            Log.Error("AppEngine must be created by AppEngine.New");
    }

    public override void Update()
    {
        if (ShowFps)
            RenderWatcher.Update();
    }

    private static bool IsWritable(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var probe = Path.Combine(directory, ".write-probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
