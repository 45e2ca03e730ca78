/*
 * Attaches components to a scene object and looks them up by type. Both type-based AddComponent
 * overloads build an instance and pass it to the overload that links, stores and registers it
 * before waking it. Lookups scan in insertion order and skip destroyed components, which stay
 * listed while their OnDestroy runs.
 */
namespace Norvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Activator also needs a public parameterless constructor; a type without one passes this
        // check and throws there.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a constructed component: Awake and OnEnable run at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        // Comes first because callbacks may read SceneObject, which throws until an owner is set.
        component.Attach(this);
        _components.Add(component);
        PlayerLoop.Current.Register(component);
        component.Enrol(PlayerLoop.Current);
        // On an inactive object Awake waits for RefreshActiveInHierarchy; Instantiate relies on
        // this to finish the copied hierarchy first.
        if (_activeInHierarchy)
            component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                found.Add(match);
        }
        return found.ToArray();
    }

    /// <summary>The first T on this object or on any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // Inactive descendants are searched too, since no active flag is checked.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Scene object '{Name}' has been destroyed.");
    }
}
