using System.Collections;

namespace Norvik.Engine;

/// <summary>
/// A behaviour attached to a scene object. The player loop calls the lifecycle methods on the main
/// thread: <see cref="Awake"/> when the component is added to an active object (or when its object
/// first becomes active), <see cref="Start"/> before its first update, then <see cref="Update"/>,
/// <see cref="LateUpdate"/> and <see cref="FixedUpdate"/> while the component is enabled and its
/// object active, and <see cref="OnDestroy"/> when it is destroyed. Its frame tasks stop with it.
/// </summary>
public abstract partial class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<FrameTask>? _tasks;
    private bool _runnable;

    protected Component()
    {
        InstanceId = InstanceIds.Next();
    }

    public int InstanceId { get; private set; }

    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public ComponentState State { get; private set; } = ComponentState.Created;

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>Enabled and on an active object: the component receives its per-frame calls.</summary>
    public bool IsActiveAndEnabled => _enabled && State != ComponentState.Destroyed && _sceneObject is { ActiveInHierarchy: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshRunnable();
            if (State is ComponentState.Awakened or ComponentState.Started && SceneObject.ActiveInHierarchy)
                Guard(value ? OnEnable : OnDisable);
        }
    }

    /// <summary>
    /// Started, enabled and on an active object. Kept as a field (refreshed whenever one of the three
    /// changes) because the player loop reads it for every component every frame.
    /// </summary>
    internal bool IsRunnable => _runnable;

    internal void RefreshRunnable() =>
        _runnable = State == ComponentState.Started && _enabled && _sceneObject is { ActiveInHierarchy: true };

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a frame task on this component; it runs at once up to its first wait.</summary>
    public FrameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot start a frame task on destroyed {GetType().Name}.");
        var task = new FrameTask(this, routine);
        (_tasks ??= new()).Add(task);
        PlayerLoop.Current.Tasks.Start(task);
        return task;
    }

    public void StopTask(FrameTask? task)
    {
        if (task is null || task.Owner != this)
            return;
        task.Stop();
        _tasks?.Remove(task);
    }

    public void StopAllTasks()
    {
        if (_tasks is null)
            return;
        foreach (var task in _tasks.ToArray())
            task.Stop();
        _tasks.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time, on a later frame.</summary>
    public void Invoke(Action action, double seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        PlayerLoop.Current.Invocations.Add(this, action, seconds);
    }

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => PlayerLoop.Current.Invocations.Cancel(this);

    internal void ForgetTask(FrameTask task) => _tasks?.Remove(task);

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Joins the loop's registries its kind needs (cameras, renderers) when attached; independent of Awake overrides.</summary>
    internal virtual void Enrol(PlayerLoop loop) { }

    /// <summary>Leaves those registries when destroyed.</summary>
    internal virtual void Withdraw(PlayerLoop loop) { }

    /// <summary>A member-wise copy with a fresh identity and lifecycle, not yet attached.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.InstanceId = InstanceIds.Next();
        copy._sceneObject = null;
        copy._tasks = null;
        copy.State = ComponentState.Created;
        return copy;
    }

    /// <summary>Runs Awake (once) and OnEnable when the object is active in the hierarchy.</summary>
    internal void Activate()
    {
        if (State == ComponentState.Created)
        {
            State = ComponentState.Awakened;
            Guard(Awake);
        }
        if (_enabled && State != ComponentState.Destroyed)
            Guard(static c => c.OnEnable(), this);
    }

    internal void Deactivate()
    {
        if (_enabled && State is ComponentState.Awakened or ComponentState.Started)
            Guard(static c => c.OnDisable(), this);
    }

    internal void MarkStarted()
    {
        State = ComponentState.Started;
        RefreshRunnable();
    }

    /// <summary>Ends the component: OnDisable and OnDestroy (when it was awake), tasks and invocations stopped.</summary>
    internal void Kill()
    {
        if (State == ComponentState.Destroyed)
            return;
        bool wasAwake = State != ComponentState.Created;
        if (wasAwake && _sceneObject is { ActiveInHierarchy: true })
            Deactivate();
        StopAllTasks();
        CancelInvoke();
        State = ComponentState.Destroyed;
        _runnable = false;
        if (wasAwake)
            Guard(OnDestroy);
        PlayerLoop.Current.Forget(this);
        Withdraw(PlayerLoop.Current);
        InstanceIds.Release(InstanceId);
    }

    /// <summary>
    /// <see cref="Guard(Action)"/> through a static callback: no delegate is made per call, so
    /// objects switched on and off every frame (pooled ones) allocate nothing.
    /// </summary>
    private static void Guard(Action<Component> callback, Component component)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Runs a lifecycle callback; an exception is logged and does not stop the caller.</summary>
    internal static void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}

/// <summary>Where a component is in its lifecycle.</summary>
public enum ComponentState
{
    /// <summary>Attached, Awake not run yet (its object has not been active).</summary>
    Created,
    /// <summary>Awake has run; Start will run before its first update.</summary>
    Awakened,
    /// <summary>Start has run; the component receives its per-frame calls.</summary>
    Started,
    /// <summary>Destroyed; it receives nothing more.</summary>
    Destroyed,
}
