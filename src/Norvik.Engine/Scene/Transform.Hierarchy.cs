using System.Numerics;

namespace Norvik.Engine;

public sealed partial class Transform
{
    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
                throw new ArgumentException($"'{Name}' cannot become a child of itself or of its descendant '{parent!.Name}'.", nameof(parent));
        }
        if (parent is not null && parent.SceneObject.IsDestroyed)
            throw new ArgumentException($"Parent '{parent.Name}' has been destroyed.", nameof(parent));

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        DetachFromParent();
        Changes++;
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
            parent._children.Add(this);
            _parent = parent;
            if (SceneObject.Scene != parent.SceneObject.Scene)
                SceneManager.SetSceneRecursive(SceneObject, parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The descendant at a "/"-separated path of child names ("a/b/c"), or null. Each step takes
    /// the first child of that name; empty steps are ignored.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(step);
            if (current is null)
                return null;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private Transform? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
        }
        return null;
    }

    internal void DetachFromParent()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent = null;
    }

    private static float Divide(float value, float by) => by == 0 ? value : value / by;
}
