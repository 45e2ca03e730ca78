using System.Numerics;
using Norvik.Engine;
using Norvik.Engine.Tweening;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Tweens of scene objects by the ids of the scene object manager, for scripts. Each operation
/// finds the object's transform through the manager's per-id component cache; an id without one
/// starts nothing. Path tweens run in full 3D at a resolution of 10 samples per segment.
/// </summary>
[LuaExposed]
public static partial class SwoopUtil
{
    /// <summary>Local rotation to the Euler angles (degrees), the shortest way, with the default ease.</summary>
    public static void DoLocalRotate(int uuid, float x, float y, float z, float duration) =>
        TransformOf(uuid)?.DoLocalRotate(new Vector3(x, y, z), duration);

    /// <summary>Local rotation to (0, y, 0).</summary>
    public static void DoLocalRotate(int uuid, float y, float duration) => DoLocalRotate(uuid, 0, y, 0, duration);

    /// <summary>Local move to (x, y, z), linear, then onComplete.</summary>
    public static void DoLocalMove(int uuid, float x, float y, float z, float time, Action? onComplete) =>
        TransformOf(uuid)?.DoLocalMove(new Vector3(x, y, z), time).SetEase(Ease.Linear).OnComplete(onComplete);

    /// <summary>Pauses every tween of the object's transform.</summary>
    public static void DOPause(int uuid)
    {
        if (TransformOf(uuid) is { } t)
            Tweens.Pause(t);
    }

    /// <summary>Resumes every tween of the object's transform.</summary>
    public static void DoPlay(int uuid)
    {
        if (TransformOf(uuid) is { } t)
            Tweens.Play(t);
    }

    /// <summary>Kills every tween of the object's transform; with complete each first jumps to its end and fires its completion.</summary>
    public static void DoKillByUuid(int uuid, bool complete)
    {
        if (TransformOf(uuid) is { } t)
            Tweens.Kill(t, complete);
    }

    /// <summary>The transform cached for the id by the scene object manager, or null (no object, or the cache holds another component).</summary>
    private static Transform? TransformOf(int uuid) => ObjectManager.Instance.GetComponentCache(uuid, "Transform") as Transform;

    /// <summary>The ease of a script's number; a number outside 0..37 logs a warning and gives the default ease.</summary>
    private static Ease EaseOf(int ease)
    {
        if (EaseFunctions.IsDefined(ease))
            return (Ease)ease;
        Log.Warning("SwoopUtil: ease " + ease + " is not one of 0..37; the default ease is used");
        return Ease.Unset;
    }

    private static PathType PathTypeOf(int pathType) => pathType == (int)PathType.CatmullRom ? PathType.CatmullRom : PathType.Linear;
}
