using System.Diagnostics.CodeAnalysis;
using Norvik.Engine;

namespace Norvik;

/// <summary>
/// The managed objects by id. Each entry keeps the object's transform beside its data, so a move
/// by id (thousands a frame) reaches the transform straight from the entry instead of through the
/// data and the scene object: two fewer objects to load, which is most of such a call's cost.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<int, Entry> _entries = new();

    public int Count => _entries.Count;

    public bool TryGetValue(int uuid, [MaybeNullWhen(false)] out ObjData data)
    {
        var found = _entries.TryGetValue(uuid, out var entry);
        data = entry.Data;
        return found;
    }

    public bool TryGetTransform(int uuid, [MaybeNullWhen(false)] out Transform transform)
    {
        var found = _entries.TryGetValue(uuid, out var entry);
        transform = entry.Transform;
        return found;
    }

    /// <summary>Adds the object under its id, or replaces the entry of that id.</summary>
    public void Set(ObjData data) => _entries[data.Uuid] = new Entry(data, data.Obj.Transform);

    public void Remove(int uuid) => _entries.Remove(uuid);

    public void Clear() => _entries.Clear();

    /// <summary>A snapshot of the objects, safe to use while entries are removed.</summary>
    public ObjData[] ToArray() => _entries.Values.Select(e => e.Data).ToArray();

    private readonly record struct Entry(ObjData Data, Transform Transform);
}
