using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// A shape that ray casts can hit, on its object's layer. Shapes follow their transform; the
/// broad phase of <see cref="Physics"/> sees moves on its next query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Goes up whenever a collider's shape changes (what the broad phase watches, beside transform changes).</summary>
    internal static int ShapeChanges { get; private set; }

    /// <summary>The box around the shape in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The nearest point where the ray enters the shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>Sets a shape field and tells the broad phase.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanges++;
    }

    internal override void Enrol(PlayerLoop loop) => loop.Physics.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Physics.Remove(this);

    /// <summary>Casts against a box in the transform's space (given by its centre and size), mapping the hit back to the world.</summary>
    protected bool RaycastLocalBox(in Ray ray, float maxDistance, Vector3 center, Vector3 size, out RaycastHit hit)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        // Local distances differ from world ones under scale: cast the local ray and measure in the world.
        var local = new Ray(origin, direction);
        if (!local.IsValid)
            return false;
        var box = Bounds.FromCenterSize(center, Vector3.Abs(size));
        float localMax = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * direction.Length();
        if (!box.IntersectRay(local, localMax, out float t))
            return false;
        var localPoint = local.GetPoint(t);
        var point = Vector3.Transform(localPoint, Transform.LocalToWorldMatrix);
        float distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance)
            return false;
        var normal = Vector3.Normalize(Vector3.TransformNormal(FaceNormal(box, localPoint), Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    private static Vector3 FaceNormal(in Bounds box, Vector3 p)
    {
        var fromCenter = (p - box.Center) / Vector3.Max(box.Extents, new Vector3(1e-6f));
        var a = Vector3.Abs(fromCenter);
        if (a.X >= a.Y && a.X >= a.Z)
            return new Vector3(MathF.Sign(fromCenter.X), 0, 0);
        return a.Y >= a.Z ? new Vector3(0, MathF.Sign(fromCenter.Y), 0) : new Vector3(0, 0, MathF.Sign(fromCenter.Z));
    }
}
