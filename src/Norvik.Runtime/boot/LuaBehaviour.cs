using Norvik.Engine;
using Norvik.Lua;
using Norvik.Pending;

namespace Norvik;

/// <summary>
/// A component standing in for a script object on a scene object: the object is made by its
/// module's "New", and the engine's lifecycle, focus and back-key events are forwarded to its
/// functions. The registry of behaviours lets a restart destroy them all.
/// </summary>
[LuaExposed]
public sealed class LuaBehaviour : Component
{
    private const string FocusBanner = "==========前后台切换============";

    /// <summary>Behaviours made by Create, by object template name.</summary>
    public static Dictionary<string, LuaBehaviour> Behaviours { get; } = new(StringComparer.Ordinal);

    /// <summary>The latest behaviour added to each scene object.</summary>
    public static Dictionary<SceneObject, LuaBehaviour> BehaviourList { get; } = [];

    public static bool autoBundleRelease { get; set; }

    public static float currentTimer { get; set; }

    private LuaTable? _cacheTable;
    private LuaFunction? _luaAwake, _luaStart, _luaUpdate, _luaLateUpdate, _luaFixedUpdate, _luaOnDestroy;
    private LuaFunction? _luaChangeFocused, _luaChangePaused, _luaKeyEscape;
    private bool _isFocused = true;
    private float _lastGcTimer;
    private readonly int _intervalTimer = 10;

    /// <summary>Module path of the script class.</summary>
    public string LuaPath { get; set; } = "";

    /// <summary>The script object, while there is one.</summary>
    public LuaTable? Table => _cacheTable;

    /// <summary>Attaches a behaviour for the module to the object, or returns the one already there for it.</summary>
    public static LuaBehaviour AddLuaComponent(SceneObject attach, string luaPath)
    {
        foreach (var existing in attach.GetComponents<LuaBehaviour>())
        {
            if (existing.LuaPath == luaPath)
                return existing;
        }
        var behaviour = attach.AddComponent<LuaBehaviour>();
        behaviour.LuaPath = luaPath;
        behaviour.CreateScriptObject();
        if (BehaviourList.Remove(attach, out var previous))
            previous.ClearLuaTable();
        BehaviourList[attach] = behaviour;
        return behaviour;
    }

    /// <summary>Destroys every behaviour of <see cref="BehaviourList"/> at once (a restart).</summary>
    public static void DisposeLuaTable()
    {
        var behaviours = BehaviourList.Values.ToList();
        BehaviourList.Clear();
        foreach (var behaviour in behaviours)
            SceneObject.DestroyImmediate(behaviour);
    }

    /// <summary>Releases the script object and its functions.</summary>
    public void ClearLuaTable()
    {
        foreach (var reference in new LuaReference?[]
                 {
                     _cacheTable, _luaAwake, _luaStart, _luaUpdate, _luaLateUpdate, _luaFixedUpdate, _luaOnDestroy,
                     _luaChangeFocused, _luaChangePaused, _luaKeyEscape,
                 })
            reference?.Dispose();
        _cacheTable = null;
        _luaAwake = _luaStart = _luaUpdate = _luaLateUpdate = _luaFixedUpdate = _luaOnDestroy = null;
        _luaChangeFocused = _luaChangePaused = _luaKeyEscape = null;
    }

    public override void Awake() => CreateScriptObject();

    private void CreateScriptObject()
    {
        if (string.IsNullOrEmpty(LuaPath))
            return;
        _cacheTable = LuaModule.Instance.CreateByNew(LuaPath, this);
        if (_cacheTable == null)
            return;
        _luaAwake = _cacheTable.GetFunction("Awake");
        _luaStart = _cacheTable.GetFunction("Start");
        _luaUpdate = _cacheTable.GetFunction("Update");
        _luaLateUpdate = _cacheTable.GetFunction("LateUpdate");
        _luaFixedUpdate = _cacheTable.GetFunction("FixedUpdate");
        _luaOnDestroy = _cacheTable.GetFunction("OnDestroy");
        _luaChangeFocused = _cacheTable.GetFunction("OnApplicationFocus");
        _luaChangePaused = _cacheTable.GetFunction("OnApplicationPause");
        _luaKeyEscape = _cacheTable.GetFunction("KeyEscape");
        _luaAwake?.Invoke(_cacheTable, this);
    }

    public override void Start()
    {
        if (_cacheTable != null)
            _luaStart?.Call(_cacheTable);
        _lastGcTimer = 0;
    }

    // Script code stays out of the world between the stop and the restart of the script world.
    private bool Idle => Main.Instance is { isRestart: true } || _cacheTable == null;

    public override void Update()
    {
        if (Idle)
            return;
        _luaUpdate?.Call(_cacheTable!);
        if (_isFocused != Application.IsFocused)
        {
            Log.Info(FocusBanner);
            _isFocused = Application.IsFocused;
            _luaChangeFocused?.Invoke(_cacheTable, _isFocused);
        }
        if (Input.GetKeyDown(Key.Escape))
            _luaKeyEscape?.Call(_cacheTable!);
    }

    public override void LateUpdate()
    {
        if (Idle)
            return;
        _luaLateUpdate?.Call(_cacheTable!);
        if (!autoBundleRelease)
            return;
        currentTimer += Time.DeltaTime;
        if (currentTimer - _lastGcTimer > _intervalTimer)
        {
            _lastGcTimer = currentTimer;
            ResMgr.Instance.RealeaseBundleHandle(currentTimer);
        }
    }

    public override void FixedUpdate()
    {
        if (!Idle)
            _luaFixedUpdate?.Call(_cacheTable!);
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!Idle)
            _luaChangeFocused?.Invoke(_cacheTable, hasFocus);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (!Idle)
            _luaChangePaused?.Invoke(_cacheTable, paused);
    }

    public override void OnDestroy()
    {
        Log.Info("LuaBehaviour OnDestroy: {0}", LuaPath);
        if (_cacheTable != null)
            _luaOnDestroy?.Invoke(_cacheTable, this);
        ClearLuaTable();
        // A behaviour destroyed with its scene object leaves no stale entry behind.
        if (BehaviourList.TryGetValue(SceneObject, out var listed) && listed == this)
            BehaviourList.Remove(SceneObject);
    }
}
