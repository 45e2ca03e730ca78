using Norvik.Engine;

namespace Norvik;

public sealed partial class ObjectManager
{
    /// <summary>The scene object of the id; null with a warning for an unknown id.</summary>
    public SceneObject? GetObjById(int uuid)
    {
        if (_objMap.TryGetValue(uuid, out var data))
            return data.Obj;
        WarnMissing(uuid);
        return null;
    }

    /// <summary>The index-th child transform, or null past the last child.</summary>
    public Transform? GetChild(int uuid, int index)
    {
        var transform = FoundTransform(uuid);
        return transform is null || index < 0 || index >= transform.ChildCount ? null : transform.GetChild(index);
    }

    /// <summary>The descendant transform at the "/"-separated path, or null.</summary>
    public Transform? Find(int uuid, string path) => FoundTransform(uuid)?.Find(path ?? "");

    /// <summary>Parents the object under another managed object, keeping its world position.</summary>
    public void SetParentById(int uuid, int parentId)
    {
        if (!_objMap.TryGetValue(uuid, out var child) || child.Obj.IsDestroyed)
        {
            Log.Warning("SetParentById 该对象已经不存在 uuid: " + uuid);
            return;
        }
        if (!_objMap.TryGetValue(parentId, out var parent) || parent.Obj.IsDestroyed)
        {
            Log.Warning("SetParentById 该对象已经不存在 parentId: " + parentId);
            return;
        }
        Reparent(uuid, child.Obj, parent.Obj.Transform, true);
    }

    /// <summary>Parents the object under any transform (null: a root of the scene).</summary>
    public void SetParent(int uuid, Transform? parent, bool worldPositionStays)
    {
        if (LiveObjectOrError(uuid, "SetParent ") is { } obj)
            Reparent(uuid, obj, parent, worldPositionStays);
    }

    public void SetActive(int uuid, bool active) => LiveObjectOrError(uuid, "")?.SetActive(active);

    /// <summary>Sets the layer when it differs, and with isSetChild that of every active descendant; an object already on the layer keeps its descendants as they are.</summary>
    public void SetObjLayer(int uuid, int targetLayer, bool isSetChild)
    {
        var obj = LiveObject(uuid);
        if (obj is null || obj.Layer == targetLayer)
            return;
        obj.Layer = targetLayer;
        if (isSetChild)
            SetLayerOfActiveDescendants(obj.Transform, targetLayer);
    }

    public void SetObjName(int uuid, string name)
    {
        if (LiveObject(uuid) is { } obj)
            obj.Name = name;
    }

    /// <summary>A new empty scene object, not managed.</summary>
    public SceneObject NewObject() => new();

    private static void SetLayerOfActiveDescendants(Transform transform, int layer)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
                continue;
            child.SceneObject.Layer = layer;
            SetLayerOfActiveDescendants(child, layer);
        }
    }

    private static void Reparent(int uuid, SceneObject obj, Transform? parent, bool worldPositionStays)
    {
        try
        {
            obj.Transform.SetParent(parent, worldPositionStays);
        }
        catch (ArgumentException e)
        {
            Log.Warning("SetParent uuid: " + uuid + " " + e.Message);
        }
    }

    /// <summary>The transform of a live object; a missing one logs "没有找到该对象".</summary>
    private Transform? FoundTransform(int uuid)
    {
        if (_objMap.TryGetValue(uuid, out var data) && !data.Obj.IsDestroyed)
            return data.Obj.Transform;
        Log.Warning("没有找到该对象 uuid: " + uuid);
        return null;
    }

    /// <summary>The object when it exists and is not destroyed (an unknown id logs through <see cref="GetObjById"/>).</summary>
    private SceneObject? LiveObject(int uuid) => GetObjById(uuid) is { IsDestroyed: false } obj ? obj : null;

    /// <summary>The transform of a live object, read from the id map alone; as <see cref="LiveObject"/>, an unknown id logs and a destroyed object gives null.</summary>
    private Transform? LiveTransform(int uuid)
    {
        if (_objMap.TryGetTransform(uuid, out var transform))
            return transform.IsDestroyed ? null : transform;
        WarnMissing(uuid);
        return null;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WarnMissing(int uuid) => Log.Warning("GetObjById 该对象已经不存在 uuid: " + uuid);

    /// <summary>As <see cref="LiveObject"/>, and a destroyed object logs an error ("对象已被销毁") after the caller's prefix.</summary>
    private SceneObject? LiveObjectOrError(int uuid, string prefix)
    {
        var obj = GetObjById(uuid);
        if (obj is { IsDestroyed: true })
        {
            EngineLog.Error(prefix + "对象已被销毁 uuid: " + uuid);
            return null;
        }
        return obj;
    }
}
