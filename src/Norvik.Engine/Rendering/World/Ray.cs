using System.Numerics;

namespace Norvik.Engine;

/// <summary>A half line: an origin and a unit direction (a zero direction stays zero: such a ray hits nothing).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0 && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>False for a ray of zero (or non-finite) direction.</summary>
    public bool IsValid => Direction != Vector3.Zero;

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
