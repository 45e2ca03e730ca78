using System.Numerics;

namespace Norvik.Engine.Tweening;

/// <summary>
/// The geometry of a path tween: from a start point through the waypoints (and back to the start
/// when closed), as straight segments or a Catmull-Rom spline. Each segment is sampled at
/// <see cref="Resolution"/> points so that a position can be found by distance along the path,
/// which makes the movement even in speed.
/// </summary>
public sealed class TweenPath
{
    /// <summary>Samples per segment.</summary>
    public const int Resolution = 10;

    private readonly Vector3[] _samples;
    private readonly float[] _distances;

    /// <param name="start">Where the path begins (the target's position when the tween starts).</param>
    /// <param name="waypoints">The points to pass, in order; none or one are allowed.</param>
    public TweenPath(Vector3 start, IReadOnlyList<Vector3> waypoints, PathType type, bool closed)
    {
        var points = new List<Vector3>(waypoints.Count + 2) { start };
        points.AddRange(waypoints);
        if (closed && waypoints.Count > 0)
            points.Add(start);
        int segments = points.Count - 1;
        _samples = new Vector3[segments * Resolution + 1];
        _distances = new float[_samples.Length];
        WaypointDistances = new float[waypoints.Count];
        _samples[0] = start;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 1; k <= Resolution; k++)
            {
                int i = s * Resolution + k;
                float t = k / (float)Resolution;
                _samples[i] = type == PathType.CatmullRom ? CatmullRom(points, s, t, closed) : Vector3.Lerp(points[s], points[s + 1], t);
                _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
            }
            if (s < WaypointDistances.Length)
                WaypointDistances[s] = _distances[(s + 1) * Resolution];
        }
        Length = _distances[^1];
    }

    public float Length { get; }

    /// <summary>Distance along the path at which each waypoint is reached.</summary>
    public float[] WaypointDistances { get; }

    /// <summary>The point at the ratio (0..1, clamped) of the path's length.</summary>
    public Vector3 PointAt(float ratio)
    {
        if (_samples.Length == 1 || Length <= 0)
            return _samples[^1];
        float distance = Math.Clamp(ratio, 0, 1) * Length;
        int hi = Array.BinarySearch(_distances, distance);
        if (hi >= 0)
            return _samples[hi];
        hi = Math.Min(~hi, _samples.Length - 1);
        int lo = hi - 1;
        float span = _distances[hi] - _distances[lo];
        return span <= 0 ? _samples[hi] : Vector3.Lerp(_samples[lo], _samples[hi], (distance - _distances[lo]) / span);
    }

    /// <summary>The centripetal-free (uniform) Catmull-Rom point between points[s] and points[s + 1].</summary>
    private static Vector3 CatmullRom(List<Vector3> points, int s, float t, bool closed)
    {
        var p1 = points[s];
        var p2 = points[s + 1];
        var p0 = s > 0 ? points[s - 1] : closed ? points[^2] : p1;
        var p3 = s + 2 < points.Count ? points[s + 2] : closed ? points[1] : p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
