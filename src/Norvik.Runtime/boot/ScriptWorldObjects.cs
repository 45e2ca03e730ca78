using Norvik.Engine;

namespace Norvik;

/// <summary>
/// The scene objects of one script world: every root object that appeared in the loaded scenes
/// after the world began (made by scripts, or by native calls they made, such as instantiating
/// templates). A restart destroys them with the world, so nothing of the old world stays drawn.
/// </summary>
public static class ScriptWorldObjects
{
    private static readonly HashSet<SceneObject> _before = [];
    private static bool _begun;

    /// <summary>Notes the objects that exist before the world begins (the boot's own): they are kept.</summary>
    public static void Begin()
    {
        _before.Clear();
        _begun = true;
        foreach (var scene in SceneManager.LoadedScenes)
            _before.UnionWith(scene.RootObjects);
    }

    /// <summary>Destroys, now, every root object the world added (none when no world began: a restart during the update).</summary>
    public static void DestroyAll()
    {
        if (!_begun)
            return;
        _begun = false;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects.Where(root => !_before.Contains(root)).ToList())
                SceneObject.DestroyImmediate(root);
        }
        _before.Clear();
    }
}
