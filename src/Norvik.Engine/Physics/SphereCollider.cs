/*
 * Intersects a ray with a sphere analytically in world space, where both the bounds and the cast
 * take centre and radius from World, so the broad phase and the exact test agree.
 */
using System.Numerics;

namespace Norvik.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest axis of its transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, value);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (center, radius) = World();
            return Bounds.FromCenterSize(center, new Vector3(radius * 2));
        }
    }

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (center, radius) = World();
        if (!ray.IsValid)
            return false;
        var toCenter = center - ray.Origin;
        float along = Vector3.Dot(toCenter, ray.Direction);
        // Squared distance from the centre to the ray's line, for a direction of length 1. With
        // the centre 5 along and 0.3 aside and radius 0.5: 0.09 is within 0.25, half is 0.4 and
        // the entry is at 4.6.
        float squared = toCenter.LengthSquared() - along * along;
        float r2 = radius * radius;
        if (squared > r2)
            return false;
        float half = MathF.Sqrt(r2 - squared);
        float t = along - half;
        // An origin inside hits at distance 0; for a sphere wholly behind, the far crossing is
        // negative too and the next test rejects it.
        if (t < 0)
            t = toCenter.LengthSquared() <= r2 ? 0 : along + half;
        if (t < 0 || t > maxDistance)
            return false;
        var point = ray.GetPoint(t);
        // At the centre itself there is no outward direction to normalise, so the normal faces
        // back along the ray.
        var normal = point == center ? -ray.Direction : Vector3.Normalize(point - center);
        hit = new RaycastHit(this, point, normal, t);
        return true;
    }

    private (Vector3 Center, float Radius) World()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        return (Transform.TransformPoint(Center), Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
