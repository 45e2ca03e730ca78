namespace Norvik.Engine;

/// <summary>
/// Ray casts against the colliders on the layers of a mask, through a tree of bounding boxes. A ray
/// of zero direction, a distance that is not positive, or NaN hits nothing.
/// </summary>
public static class Physics
{
    /// <summary>The layers casts see when no mask is given: all but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The nearest hit.</summary>
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!Castable(ray, maxDistance))
            return false;
        RaycastHit best = default;
        bool found = false;
        var r = ray;
        PlayerLoop.Current.Physics.Tree.Walk(ray, maxDistance, (collider, limit) =>
        {
            if (!Counts(collider, layerMask) || !collider.Raycast(r, limit, out var h))
                return limit;
            if (found && h.Distance >= best.Distance)
                return limit;
            best = h;
            found = true;
            return h.Distance;
        });
        hit = best;
        return found;
    }

    /// <summary>Every hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(in Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!Castable(ray, maxDistance))
            return [];
        var hits = new List<RaycastHit>();
        var r = ray;
        PlayerLoop.Current.Physics.Tree.Walk(ray, maxDistance, (collider, limit) =>
        {
            if (Counts(collider, layerMask) && collider.Raycast(r, limit, out var h))
                hits.Add(h);
            return limit;
        });
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    private static bool Counts(Collider collider, int layerMask) =>
        collider.IsActiveAndEnabled && LayerMask.Contains(layerMask, collider.SceneObject.Layer);

    private static bool Castable(in Ray ray, float maxDistance) =>
        ray.IsValid && maxDistance > 0 && float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z);
}
