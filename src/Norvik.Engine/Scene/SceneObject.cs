using System.Buffers;

namespace Norvik.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a transform and the components attached to
/// it. A new object is a root of the active scene. Main thread only.
/// </summary>
public sealed partial class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        InstanceId = InstanceIds.Next();
        Transform = new Transform(this);
        Scene = SceneManager.ActiveScene;
        Scene.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>Free label; the main camera is the camera on an object tagged "MainCamera".</summary>
    public string Tag { get; set; } = DefaultTag;

    /// <summary>32-bit id, unique among live objects, never 0.</summary>
    public int InstanceId { get; }

    public Transform Transform { get; }

    /// <summary>The scene whose roots hold this object (directly or through its root).</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>Set once <see cref="Destroy(SceneObject)"/> has queued the object for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps the object (with its whole hierarchy) alive when a new scene replaces the active one.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Transform.Root.SceneObject;
        SceneManager.MoveToDontDestroyOnLoad(root);
    }

    public override string ToString() => $"{Name} ({InstanceId})";

    /// <summary>Recomputes the cached hierarchy flag and tells components and children when it changed.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // A snapshot, since callbacks may add or remove components; rented so that pooled objects
        // switched on and off every frame allocate nothing.
        int count = _components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var component = snapshot[i];
                component.RefreshRunnable();
                if (now)
                    component.Activate();
                else
                    component.Deactivate();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this object's components and children now, then detaches it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        foreach (var component in _components.ToArray())
            component.Kill();
        _components.Clear();
        while (Transform.ChildCount > 0)
        {
            var child = Transform.GetChild(Transform.ChildCount - 1);
            child.SceneObject.DestroyNow();
        }
        IsDestroyed = true;
        Transform.IsDestroyed = true;
        _activeInHierarchy = false;
        Transform.DetachFromParent();
        Scene.RemoveRoot(this);
        InstanceIds.Release(InstanceId);
    }
}
