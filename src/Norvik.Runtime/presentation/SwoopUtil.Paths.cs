using System.Numerics;
using Norvik.Engine;
using Norvik.Engine.Tweening;

namespace Norvik;

/// <summary>
/// The path forms. Settings go on in one order: path, duration and type; ease; completion; closing
/// (the forms with isOptions); look-at; loops; waypoint callback. onWaypointChange gets the index
/// of the waypoint just reached (0 = the first of path).
/// </summary>
public static partial class SwoopUtil
{
    /// <summary>Linear path with an ease by number.</summary>
    public static void DoPath(int uuid, Vector3[] path, float time, int ease, Action<int>? onWaypointChange, Action? onComplete) =>
        DoPathTweener(uuid, path, time, ease, onWaypointChange, onComplete);

    /// <summary>Linear path with an ease by number; the tween, or null when the id has no transform.</summary>
    public static PathTweener? DoPathTweener(int uuid, Vector3[] path, float time, int ease, Action<int>? onWaypointChange, Action? onComplete) =>
        Finish(Start(uuid, path, time, PathType.Linear)?.SetEase(EaseOf(ease)), onComplete, onWaypointChange);

    /// <summary>Linear path with the default ease.</summary>
    public static PathTweener? DoPathTweener(int uuid, Vector3[] path, float time, Action<int>? onWaypointChange, Action? onComplete) =>
        Finish(Start(uuid, path, time, PathType.Linear), onComplete, onWaypointChange);

    /// <summary>Linear path eased by the curve's value at the time ratio (the default ease without a curve).</summary>
    public static void DoPath(int uuid, Vector3[] path, float time, AnimationCurve? curve, Action<int>? onWaypointChange, Action? onComplete)
    {
        var tween = Start(uuid, path, time, PathType.Linear);
        if (curve is not null)
            tween?.SetEase(curve);
        Finish(tween, onComplete, onWaypointChange);
    }

    /// <summary>Linear path eased by a function of (time, duration, overshoot, period).</summary>
    public static void DoPath(int uuid, Vector3[] path, float time, EaseFunction? func, Action<int>? onWaypointChange, Action? onComplete)
    {
        var tween = Start(uuid, path, time, PathType.Linear);
        if (func is not null)
            tween?.SetEase(func);
        Finish(tween, onComplete, onWaypointChange);
    }

    /// <summary>Path of pathType looking at a point, closed when isOptions.</summary>
    public static void DoPath(int uuid, Vector3[] path, float time, Vector3 lookAt, bool isOptions, int pathType, int ease, Action? onComplete)
    {
        var tween = Eased(uuid, path, time, pathType, ease, onComplete, isOptions);
        tween?.SetLookAt(lookAt);
    }

    /// <summary>Path of pathType looking at a point, closed when isOptions, loopCount times, with waypoint callback.</summary>
    public static void DoPath(int uuid, Vector3[] path, Vector3 lookAt, float time, int loopCount, bool isOptions, int pathType, int ease,
        Action<int>? onWaypointChange, Action? onComplete)
    {
        var tween = Eased(uuid, path, time, pathType, ease, onComplete, isOptions)?.SetLookAt(lookAt);
        Loop(tween, loopCount)?.OnWaypointChange(onWaypointChange);
    }

    /// <summary>Path of pathType looking at a transform, closed when isOptions, loopCount times, with waypoint callback.</summary>
    public static void DoPath(int uuid, Vector3[] path, Transform? lookAtTransform, float time, int loopCount, bool isOptions, int pathType, int ease,
        Action<int>? onWaypointChange, Action? onComplete)
    {
        var tween = Eased(uuid, path, time, pathType, ease, onComplete, isOptions)?.SetLookAt(lookAtTransform);
        Loop(tween, loopCount)?.OnWaypointChange(onWaypointChange);
    }

    /// <summary>Path of pathType looking at a point, closed when isOptions, loopCount times.</summary>
    public static void DoPath(int uuid, Vector3[] path, float time, Vector3 lookAt, int loopCount, bool isOptions, int pathType, int ease, Action? onComplete)
    {
        var tween = Eased(uuid, path, time, pathType, ease, onComplete, isOptions)?.SetLookAt(lookAt);
        Loop(tween, loopCount);
    }

    /// <summary>Path, duration and type on the object's transform; null when it has none. A missing path is an empty one.</summary>
    private static PathTweener? Start(int uuid, Vector3[]? path, float time, PathType type) =>
        TransformOf(uuid)?.DoPath(path ?? [], time, type);

    /// <summary>The first settings of the option forms: path, ease, completion and closing.</summary>
    private static PathTweener? Eased(int uuid, Vector3[] path, float time, int pathType, int ease, Action? onComplete, bool isOptions)
    {
        var tween = Start(uuid, path, time, PathTypeOf(pathType));
        tween?.SetEase(EaseOf(ease));
        tween?.OnComplete(onComplete);
        return tween?.SetClosed(isOptions);
    }

    private static PathTweener? Loop(PathTweener? tween, int loopCount)
    {
        tween?.SetLoops(loopCount);
        return tween;
    }

    private static PathTweener? Finish(Tweener? tween, Action? onComplete, Action<int>? onWaypointChange)
    {
        tween?.OnComplete(onComplete);
        return (tween as PathTweener)?.OnWaypointChange(onWaypointChange);
    }
}
