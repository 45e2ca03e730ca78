namespace Norvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// A copy of <paramref name="original"/> with its whole hierarchy and components (each a
    /// member-wise copy), under <paramref name="parent"/> with the original's local values, or a root
    /// of the active scene. References between components are copied as they are, not re-pointed.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.ThrowIfDestroyed();
        var copy = CopyInactive(original);
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Wake(original.ActiveSelf);
        return copy;
    }

    /// <summary>Copies the hierarchy without waking anything: components are awoken once it is complete.</summary>
    private static SceneObject CopyInactive(SceneObject original)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy._activeSelf = false;
        copy._activeInHierarchy = false;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        foreach (var component in original._components)
        {
            if (!component.IsDestroyed)
                copy.AddComponent(component.CloneUnattached());
        }
        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            var childOriginal = original.Transform.GetChild(i).SceneObject;
            var child = CopyInactive(childOriginal);
            child.Transform.SetParent(copy.Transform, worldPositionStays: false);
            child._activeSelf = childOriginal._activeSelf;
        }
        return copy;
    }

    private void Wake(bool active)
    {
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }
}
