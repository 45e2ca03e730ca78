namespace Norvik.Engine;

public sealed partial class SceneObject
{
    /// <summary>Destroys the object (with its children) at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        PlayerLoop.Current.Destroys.Queue(obj);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled time, at the end of that frame.</summary>
    public static void Destroy(SceneObject? obj, double seconds)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        PlayerLoop.Current.Destroys.Queue(obj, seconds);
    }

    /// <summary>Destroys the component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        PlayerLoop.Current.Destroys.Queue(component);
    }

    /// <summary>Destroys the object now: OnDestroy runs on its components, then its children go.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        var owner = component.SceneObject;
        component.Kill();
        owner.RemoveComponent(component);
    }
}
