using System.Numerics;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The scene objects that scripts create from object templates and name by integer id. Released
/// objects go into a pool per template (a stack), parked far away and deactivated, and are
/// destroyed <see cref="DestroyDelay"/> seconds later unless taken again. The scripts drive the
/// timing by calling <see cref="OnUpdate"/> every frame. Main thread only.
/// </summary>
[LuaExposed(MethodCache = true)]
public sealed partial class ObjectManager
{
    /// <summary>Seconds a pooled object survives before it is destroyed.</summary>
    public const int DestroyDelay = 5;

    /// <summary>Seconds between destruction checks.</summary>
    public const int DestroyInterval = 3;

    /// <summary>Most objects destroyed by one check: destruction is spread over time.</summary>
    public const int DestroyCount = 100;

    private static readonly Vector3 _recycleObjPos = new(10000, 10000, 10000);

    private readonly ObjectIndex _objMap = new();
    private readonly Dictionary<string, List<int>> _sameNameObjPools = new(StringComparer.Ordinal);
    private readonly DueSchedule _waitRecycle = new();
    private readonly DueSchedule _waitDestroy = new();
    private SceneObject? _objectPoolRoot;
    private IObjectTemplates? _templates;
    private float _timeTick;

    /// <summary>The one manager of the process; tests make their own.</summary>
    internal ObjectManager()
    {
    }

    public static ObjectManager Instance { get; } = new();

    /// <summary>Kept for the scripts; nothing native depends on it.</summary>
    public bool IsUseCache = true;

    /// <summary>Where instances come from and go back to; the resource manager unless replaced (null: the resource manager again).</summary>
    [LuaHidden]
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IObjectTemplates Templates
    {
        get => _templates ?? ResMgr.Instance;
        set => _templates = value;
    }

    /// <summary>Managed objects, used or pooled.</summary>
    public int Count => _objMap.Count;

    /// <summary>Objects waiting in the pool of the template, ready to be taken again.</summary>
    public int GetPoolCount(string templatePath) =>
        _sameNameObjPools.TryGetValue(templatePath, out var pool) ? pool.Count : 0;

    /// <summary>Engine time since start, in whole seconds.</summary>
    private static int GameTime => (int)Time.TimeSinceStartAsDouble;

    /// <summary>Creates the pool root "ObjectPool", the parent of pooled objects.</summary>
    public void Init()
    {
        _objectPoolRoot = new SceneObject("ObjectPool");
    }

    /// <summary>
    /// The id of a ready object of the template: the one pooled last, or a new instance. 0 when the
    /// template does not exist (the resource manager has logged why).
    /// </summary>
    public int CreateOrGetObj(string templatePath)
    {
        if (_sameNameObjPools.TryGetValue(templatePath, out var pool))
        {
            while (pool.Count > 0)
            {
                int pooled = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                if (!_objMap.TryGetValue(pooled, out var data))
                    continue;
                // An object destroyed behind the manager's back cannot be handed out again.
                if (DisposeIfDestroyed(data))
                    continue;
                data.IsUsed = true;
                data.Obj.SetActive(true);
                return pooled;
            }
        }

        var obj = Templates.Instantiate(templatePath, out var template);
        if (obj is null)
            return 0;
        var created = new ObjData(obj.InstanceId, templatePath, template, obj) { IsUsed = true };
        _objMap.Set(created);
        return created.Uuid;
    }

    /// <summary>
    /// Gives an object back. timeStamp 0 pools it now; otherwise it stays as it is for timeStamp
    /// seconds of game time and is pooled then. With isWithOutParent it also moves under the pool
    /// root (at once). Unknown ids are ignored.
    /// </summary>
    public void RecycleObj(int uuid, int timeStamp = 0, bool isWithOutParent = false)
    {
        if (!_objMap.TryGetValue(uuid, out var data))
            return;
        data.IsUsed = false;
        data.RemoveAtParent = isWithOutParent;
        if (isWithOutParent)
            ParentUnderPool(data);
        int now = GameTime;
        if (timeStamp != 0)
        {
            int due = now + timeStamp;
            data.RecycleTimeSamp = now;
            _waitRecycle.Add(due, uuid);
            _waitDestroy.Add(due + DestroyDelay, uuid);
            return;
        }
        Park(data);
        MoveOneToPool(uuid);
        _waitDestroy.Add(now + DestroyDelay, uuid);
    }

    public void RecycleObjWithOutParent(int uuid, int timeStamp) => RecycleObj(uuid, timeStamp, true);

    /// <summary>
    /// Destroys every managed object now (templates released), empties the pools and schedules and
    /// destroys the pool root: <see cref="Init"/> must run again before objects are pooled under one.
    /// </summary>
    public void DestroyAll()
    {
        foreach (var data in _objMap.ToArray())
            Dispose(data, immediate: true);
        _objMap.Clear();
        _sameNameObjPools.Clear();
        _waitRecycle.Clear();
        _waitDestroy.Clear();
        tempCache.Clear();
        comCacheDic.Clear();
        if (_objectPoolRoot is not null)
            SceneObject.DestroyImmediate(_objectPoolRoot);
        _objectPoolRoot = null;
    }

    /// <summary>Puts an unused object into its template's pool (once).</summary>
    internal void MoveOneToPool(int uuid)
    {
        if (uuid == 0 || !_objMap.TryGetValue(uuid, out var data))
        {
            Log.Warning("MoveOneToPool 异常 uuid: " + uuid);
            return;
        }
        if (data.IsUsed)
        {
            Log.Warning("MoveOneToPool Obj 正在使用中 uuid: " + uuid);
            return;
        }
        if (DisposeIfDestroyed(data))
            return;
        if (data.RemoveAtParent)
            ParentUnderPool(data);
        AddToPool(data);
    }

    private void AddToPool(ObjData data)
    {
        if (!_sameNameObjPools.TryGetValue(data.TemplatePath, out var pool))
            _sameNameObjPools[data.TemplatePath] = pool = [];
        if (!pool.Contains(data.Uuid))
            pool.Add(data.Uuid);
    }

    private static void Park(ObjData data)
    {
        if (data.Obj.IsDestroyed)
            return;
        data.Obj.Transform.Position = _recycleObjPos;
        data.Obj.SetActive(false);
    }

    private void ParentUnderPool(ObjData data)
    {
        if (!data.Obj.IsDestroyed)
            data.Obj.Transform.SetParent(_objectPoolRoot is { IsDestroyed: false } root ? root.Transform : null, true);
    }

    /// <summary>Disposes the entry of an object destroyed behind the manager's back; true when it was.</summary>
    private bool DisposeIfDestroyed(ObjData data)
    {
        if (!data.Obj.IsDestroyed)
            return false;
        Dispose(data, immediate: true);
        return true;
    }

    /// <summary>Destroys the instance (at the end of the frame, or now) and releases its template.</summary>
    private void Dispose(ObjData data, bool immediate)
    {
        Forget(data);
        if (data.Template is null)
        {
            if (immediate)
                SceneObject.DestroyImmediate(data.Obj);
            else
                SceneObject.Destroy(data.Obj);
        }
        else if (immediate)
        {
            Templates.DestroyImmediate(data.Template, data.Obj);
        }
        else
        {
            Templates.Destroy(data.Template, data.Obj, 0);
        }
    }

    /// <summary>Drops every trace of the object: map, pool and component caches.</summary>
    private void Forget(ObjData data)
    {
        _objMap.Remove(data.Uuid);
        if (_sameNameObjPools.TryGetValue(data.TemplatePath, out var pool))
            pool.Remove(data.Uuid);
        if (data.IsCacheCom)
            RemoveComponentCache(data.Uuid);
        tempCache.Remove(data.Uuid);
    }
}
