using System.Runtime.CompilerServices;
using System.Numerics;

namespace Norvik.Engine.Tweening;

/// <summary>The vector of a transform that a <see cref="Vector3Tweener"/> drives.</summary>
public enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>
/// A vector of a transform (world or local position, local scale). It reads and writes the
/// transform itself rather than through delegates, and keeps no more than it needs: thousands of
/// these run every frame.
/// </summary>
public sealed class Vector3Tweener : Tweener
{
    private readonly TransformVector _vector;

    /// <summary>The end given until the tween starts, then the end value.</summary>
    private Vector3 _end;

    private Vector3 _start;

    public Vector3Tweener(Transform transform, TransformVector vector, Vector3 end, float duration)
        : base(transform, duration)
    {
        _vector = vector;
        _end = end;
    }

    /// <summary>The target, a transform from the start.</summary>
    private Transform Transform => Unsafe.As<Transform>(Target!);

    protected override void Startup()
    {
        _start = _vector switch
        {
            TransformVector.Position => Transform.Position,
            TransformVector.LocalPosition => Transform.LocalPosition,
            _ => Transform.LocalScale,
        };
        if (IsRelative)
            _end += _start;
    }

    protected override float SpeedDistance() => Vector3.Distance(_start, _end);

    /// <summary>The plain frame sets the vector here, without the guarded virtual call: setting a transform's vector cannot throw.</summary>
    internal override void Advance(float dt)
    {
        if (AdvanceClock(dt, out float ratio))
            Apply(ratio);
    }

    protected override void Apply(float ratio)
    {
        var value = _start + (_end - _start) * ratio;
        switch (_vector)
        {
            case TransformVector.Position: Transform.Position = value; break;
            case TransformVector.LocalPosition: Transform.LocalPosition = value; break;
            default: Transform.LocalScale = value; break;
        }
    }
}

/// <summary>A rotation to Euler angles (degrees), turning the shortest way.</summary>
public sealed class RotationTweener(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endDegrees, float duration)
    : Tweener(target, duration)
{
    private Quaternion _start, _end;

    protected override void Startup()
    {
        _start = getter();
        var turn = EulerAngles.ToQuaternion(endDegrees);
        _end = IsRelative ? Quaternion.Normalize(_start * turn) : turn;
    }

    /// <summary>The angle turned, in degrees.</summary>
    protected override float SpeedDistance()
    {
        float dot = Math.Min(1, MathF.Abs(Quaternion.Dot(_start, _end)));
        return 2 * MathF.Acos(dot) * 180 / MathF.PI;
    }

    protected override void Apply(float ratio) => setter(Quaternion.Normalize(Quaternion.Slerp(_start, _end, ratio)));
}

/// <summary>A number from a start to an end, handed to a setter on every update.</summary>
public sealed class FloatTweener(object? target, float start, float end, Action<float> setter, float duration)
    : Tweener(target, duration)
{
    private float _end;

    protected override void Startup() => _end = IsRelative ? start + end : end;

    protected override float SpeedDistance() => MathF.Abs(_end - start);

    protected override void Apply(float ratio) => setter(start + (_end - start) * ratio);
}
