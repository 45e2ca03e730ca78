using Norvik.Engine;

namespace Norvik;

public static partial class Util
{
    /// <summary>The descendant of <paramref name="go"/> at the "/"-separated path, or null.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => go.Transform.Find(subnode)?.SceneObject;

    /// <summary>The descendant of <paramref name="go"/>'s parent at the path, or null (also for a root).</summary>
    public static SceneObject? Peer(SceneObject go, string subnode) => go.Transform.Parent?.Find(subnode)?.SceneObject;

    public static T? Get<T>(SceneObject go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    /// <summary>Destroys every T on <paramref name="go"/>, then adds a new T.</summary>
    public static T Add<T>(SceneObject go) where T : Component, new()
    {
        foreach (var existing in go.GetComponents<T>())
            SceneObject.DestroyImmediate(existing);
        return go.AddComponent<T>();
    }

    /// <summary>Destroys all children, last first.</summary>
    public static void ClearChild(Transform transform)
    {
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            SceneObject.DestroyImmediate(transform.GetChild(i).SceneObject);
    }

    /// <summary>Particle systems are not part of this build: logs so and returns 0.</summary>
    public static float ParticleSystemLength(Transform transform)
    {
        NotAvailable(nameof(ParticleSystemLength));
        return 0f;
    }

    /// <summary>The screenshot-sharing utility is not part of this build: logs so.</summary>
    public static void ScreenShot(string roleId, SceneObject gObject) => NotAvailable(nameof(ScreenShot));
}
