namespace Norvik.Engine;

/// <summary>
/// The active scene and the scene of objects marked to survive scene loads. Main thread only.
/// </summary>
public static class SceneManager
{
    public const string DontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    public static Scene ActiveScene { get; private set; } = new("Main");

    /// <summary>Holds the roots of objects marked with <see cref="SceneObject.DontDestroyOnLoad"/>.</summary>
    public static Scene DontDestroyOnLoadScene { get; private set; } = new(DontDestroyOnLoadSceneName);

    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return DontDestroyOnLoadScene;
        }
    }

    /// <summary>Raised after a new scene has replaced the active one.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Replaces the active scene by a new empty one: every object of the old scene is destroyed now;
    /// objects marked with DontDestroyOnLoad survive.
    /// </summary>
    public static Scene LoadNewEmptyScene(string name)
    {
        var old = ActiveScene;
        ActiveScene = new Scene(name);
        old.DestroyAll();
        old.IsLoaded = false;
        SceneLoaded?.Invoke(ActiveScene);
        return ActiveScene;
    }

    internal static void MoveToDontDestroyOnLoad(SceneObject root)
    {
        if (root.Scene == DontDestroyOnLoadScene)
            return;
        root.Scene.RemoveRoot(root);
        DontDestroyOnLoadScene.AddRoot(root);
        SetSceneRecursive(root, DontDestroyOnLoadScene);
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            SetSceneRecursive(obj.Transform.GetChild(i).SceneObject, scene);
    }

    /// <summary>Destroys everything and starts over with one empty scene (a new engine host does this).</summary>
    internal static void Reset()
    {
        var active = ActiveScene;
        var kept = DontDestroyOnLoadScene;
        ActiveScene = new Scene("Main");
        DontDestroyOnLoadScene = new Scene(DontDestroyOnLoadSceneName);
        active.DestroyAll();
        kept.DestroyAll();
    }
}
