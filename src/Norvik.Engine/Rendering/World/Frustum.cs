using System.Numerics;

namespace Norvik.Engine;

/// <summary>The six planes of a camera's view volume, inside where a·x + b·y + c·z + d ≥ 0.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    /// <summary>From a world-to-clip matrix (row vectors, clip z in −w..w).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes = [Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c4 + c3), Make(c4 - c3)];
    }

    /// <summary>Whether any part of the box may be inside (boxes near a corner may pass: the test is conservative).</summary>
    public bool Intersects(in Bounds box)
    {
        foreach (var plane in _planes)
        {
            // The corner furthest along the plane's normal.
            var p = new Vector3(
                plane.Normal.X >= 0 ? box.Max.X : box.Min.X,
                plane.Normal.Y >= 0 ? box.Max.Y : box.Min.Y,
                plane.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Vector3.Dot(plane.Normal, p) + plane.D < 0)
                return false;
        }
        return true;
    }

    private static Plane Make(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
