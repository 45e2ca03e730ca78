/*
 * Finds an active object by name or path, trying the roots of the active scene before those of the
 * DontDestroyOnLoad scene. Each root goes to FindPath or FindByName, and the first match ends the
 * search.
 */
namespace Norvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object of that name in any loaded scene, searching depth first from the roots.
    /// A name containing "/" is a path from a root ("Root/Child/Leaf").
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = name.Contains('/') ? FindPath(root, name) : FindByName(root, name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static SceneObject? FindPath(SceneObject root, string path)
    {
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        // For "Root/Child/Leaf", first is "Root" and "Child/Leaf" goes to Transform.Find; "/Root"
        // leaves no remainder and matches only a root.
        string first = slash < 0 ? trimmed : trimmed[..slash];
        if (root.Name != first || !root.ActiveInHierarchy)
            return null;
        var target = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
        // ActiveInHierarchy already covers the ancestors, so checking the target is enough.
        return target is { SceneObject.ActiveInHierarchy: true } ? target.SceneObject : null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        // Below an inactive object nothing is active, so the whole subtree is skipped.
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FindByName(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
