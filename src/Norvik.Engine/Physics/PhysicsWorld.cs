/*
 * Keeps the enrolled colliders in a list and hands ray casts a box tree over them; adding,
 * removing, moving or reshaping a collider only makes the tree stale, and the next read of Tree
 * pays for the rebuild.
 */
namespace Norvik.Engine;

/// <summary>The colliders of the running world and their broad phase, rebuilt on the first query after anything changed.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly BoundingVolumeTree _tree = new();
    private bool _dirty = true;
    private int _transformChanges = -1;
    private int _shapeChanges = -1;

    public int Count => _colliders.Count;

    public void Add(Collider collider)
    {
        _colliders.Add(collider);
        _dirty = true;
    }

    public void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        _dirty = true;
    }

    public BoundingVolumeTree Tree
    {
        get
        {
            // The counters are compared with their values at the last build, so ten moves between
            // two queries cost one rebuild.
            if (_dirty || _transformChanges != Transform.Changes || _shapeChanges != Collider.ShapeChanges)
            {
                _tree.Build(_colliders);
                _dirty = false;
                _transformChanges = Transform.Changes;
                _shapeChanges = Collider.ShapeChanges;
            }
            return _tree;
        }
    }
}
