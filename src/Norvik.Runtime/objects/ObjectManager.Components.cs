using Norvik.Engine;

namespace Norvik;

public sealed partial class ObjectManager
{
    /// <summary>The first component fetched per id by <see cref="GetComponentCache"/>, whatever name it was asked by.</summary>
    private readonly Dictionary<int, object> tempCache = new();

    /// <summary>Per component name, per id: what <see cref="GetComponentByCache"/> found (null included).</summary>
    private readonly Dictionary<string, Dictionary<int, object?>> comCacheDic = new(StringComparer.Ordinal);

    /// <summary>
    /// The component of that name: "Transform" is the object's transform, any other name a component
    /// of that type name (or of a type derived from it). Null for an unknown id, a destroyed object
    /// (with a warning) or a missing component.
    /// </summary>
    public object? GetComponent(int uuid, string componentName)
    {
        if (!_objMap.TryGetValue(uuid, out var data))
            return null;
        if (data.Obj.IsDestroyed)
        {
            Log.Warning("没有找到该对象 uuid: " + uuid);
            return null;
        }
        data.IsCacheCom = true;
        return componentName == "Transform" ? data.Obj.Transform : data.Obj.GetComponent(componentName);
    }

    /// <summary><see cref="GetComponent"/> cached per name and id; a miss is cached too.</summary>
    public object? GetComponentByCache(int uuid, string componentName)
    {
        if (!comCacheDic.TryGetValue(componentName, out var byId))
            comCacheDic[componentName] = byId = new Dictionary<int, object?>();
        if (byId.TryGetValue(uuid, out var cached))
            return cached;
        var found = GetComponent(uuid, componentName);
        byId[uuid] = found;
        return found;
    }

    /// <summary>
    /// Cached per id alone: the first component found for an id is returned for every later call
    /// with that id, whatever the name. Scripts ask for one kind of component per id.
    /// </summary>
    public object? GetComponentCache(int uuid, string componentName)
    {
        if (tempCache.TryGetValue(uuid, out var cached))
            return cached;
        var found = GetComponent(uuid, componentName);
        if (found is not null)
            tempCache[uuid] = found;
        return found;
    }

    /// <summary>Drops the id from every per-name cache of <see cref="GetComponentByCache"/>.</summary>
    public void RemoveComponentCache(int uuid)
    {
        foreach (var byId in comCacheDic.Values)
            byId.Remove(uuid);
    }
}
