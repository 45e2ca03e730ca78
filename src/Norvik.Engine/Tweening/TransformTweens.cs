using System.Numerics;

namespace Norvik.Engine.Tweening;

/// <summary>Tweens of a transform, started on the engine's tween manager; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tweener DoMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Add(new Vector3Tweener(t, TransformVector.Position, to, duration));

    public static Tweener DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Add(new Vector3Tweener(t, TransformVector.LocalPosition, to, duration));

    /// <summary>World rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tweener DoRotate(this Transform t, Vector3 degrees, float duration) =>
        Tweens.Add(new RotationTweener(t, () => t.Rotation, q => t.Rotation = q, degrees, duration));

    /// <summary>Local rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tweener DoLocalRotate(this Transform t, Vector3 degrees, float duration) =>
        Tweens.Add(new RotationTweener(t, () => t.LocalRotation, q => t.LocalRotation = q, degrees, duration));

    public static Tweener DoScale(this Transform t, Vector3 to, float duration) =>
        Tweens.Add(new Vector3Tweener(t, TransformVector.LocalScale, to, duration));

    /// <summary>World position along the waypoints, from where the transform is when the tween starts.</summary>
    public static PathTweener DoPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear) =>
        Tweens.Add(new PathTweener(t, waypoints, duration, type));
}
