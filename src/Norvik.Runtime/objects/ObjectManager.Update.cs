using Norvik.Engine;

namespace Norvik;

public sealed partial class ObjectManager
{
    /// <summary>Called by the scripts every frame: a destruction check every <see cref="DestroyInterval"/> seconds, and the deferred recycles that are due.</summary>
    public void OnUpdate(float dt)
    {
        _timeTick += dt;
        if (_timeTick >= DestroyInterval)
        {
            _timeTick = 0;
            DestroyDue();
        }
        RecycleDue();
    }

    /// <summary>Pools the objects of the earliest due time once game time has reached it (one due time per call).</summary>
    private void RecycleDue()
    {
        if (_waitRecycle.IsEmpty || GameTime < _waitRecycle.First)
            return;
        var ids = _waitRecycle.PeekFirst();
        _waitRecycle.RemoveFirst();
        if (ids is null)
            return;
        foreach (int uuid in ids)
        {
            if (uuid == 0 || !_objMap.TryGetValue(uuid, out var data) || data.IsUsed)
                continue;
            if (DisposeIfDestroyed(data))
                continue;
            AddToPool(data);
            Park(data);
            if (data.RemoveAtParent)
                ParentUnderPool(data);
        }
    }

    /// <summary>Destroys up to <see cref="DestroyCount"/> pooled objects of the earliest due time once game time has reached it.</summary>
    private void DestroyDue()
    {
        if (_waitDestroy.IsEmpty || GameTime < _waitDestroy.First)
            return;
        var ids = _waitDestroy.PeekFirst();
        if (ids is null)
        {
            _waitDestroy.RemoveFirst();
            return;
        }
        for (int n = 0; n < DestroyCount && ids.Count > 0; n++)
        {
            int uuid = ids[^1];
            ids.RemoveAt(ids.Count - 1);
            if (_objMap.TryGetValue(uuid, out var data) && !data.IsUsed)
                Dispose(data, immediate: false);
        }
        if (ids.Count == 0)
            _waitDestroy.RemoveFirst();
    }
}
