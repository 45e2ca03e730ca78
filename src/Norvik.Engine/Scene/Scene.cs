namespace Norvik.Engine;

/// <summary>A loaded scene: it owns its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    // Membership beside the ordered list: a world of many thousand objects would otherwise scan the list for every new one.
    private readonly HashSet<SceneObject> _rootSet = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject obj)
    {
        if (_rootSet.Add(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_rootSet.Remove(obj))
            _roots.Remove(obj);
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Destroys every root (and so every object) of the scene now.</summary>
    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray())
            root.DestroyNow();
        _roots.Clear();
        _rootSet.Clear();
    }

    public override string ToString() => Name;
}
