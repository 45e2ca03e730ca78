using System.Numerics;

namespace Norvik.Engine.Tweening;

/// <summary>
/// Moves a transform's world position along a <see cref="TweenPath"/> that begins where the
/// transform is when the tween starts. It can look at a point or a transform all the way
/// (forward +Z, up +Y), and reports each waypoint reached by its index among the given waypoints.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private Action<int>? _onWaypointChange;
    private TweenPath? _path;
    private float _lastDistance;

    public PathTweener(Transform transform, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear)
        : base(transform, duration)
    {
        _transform = transform;
        _waypoints = waypoints.ToArray();
        PathType = type;
    }

    public PathType PathType { get; private set; }

    public bool IsClosed { get; private set; }

    public Vector3? LookAtPoint { get; private set; }

    public Transform? LookAtTransform { get; private set; }

    /// <summary>The path once the tween has started.</summary>
    public TweenPath? Path => _path;

    public PathTweener SetPathType(PathType type) { PathType = type; return this; }

    /// <summary>Closes the path: after the last waypoint it runs back to where it began.</summary>
    public PathTweener SetClosed(bool closed = true) { IsClosed = closed; return this; }

    public PathTweener SetLookAt(Vector3 point) { LookAtPoint = point; LookAtTransform = null; return this; }

    public PathTweener SetLookAt(Transform? target) { LookAtTransform = target; LookAtPoint = null; return this; }

    /// <summary>Called with the index of each waypoint (0 = the first given) as it is reached.</summary>
    public PathTweener OnWaypointChange(Action<int>? callback) { _onWaypointChange = callback; return this; }

    protected override void Startup()
    {
        _path = new TweenPath(_transform.Position, _waypoints, PathType, IsClosed);
        _lastDistance = 0;
    }

    protected override float SpeedDistance() => _path!.Length;

    protected override void OnLoopStarted(int loop)
    {
        if (LoopType == LoopType.Restart)
            _lastDistance = 0;
    }

    protected override void Apply(float ratio)
    {
        var path = _path!;
        _transform.Position = path.PointAt(ratio);
        if (LookAtTransform is { SceneObject.IsDestroyed: false } other)
            Face(other.Position);
        else if (LookAtPoint is { } point)
            Face(point);
        ReportWaypoints(Math.Clamp(ratio, 0, 1) * path.Length);
    }

    /// <summary>Reports the waypoints passed since the last update, in the order passed (either way along the path).</summary>
    private void ReportWaypoints(float distance)
    {
        float from = _lastDistance;
        _lastDistance = distance;
        if (_onWaypointChange is null || distance == from)
            return;
        var marks = _path!.WaypointDistances;
        if (distance > from)
        {
            for (int i = 0; i < marks.Length && !IsKilled; i++)
            {
                if (marks[i] > from && marks[i] <= distance)
                    Report(i);
            }
        }
        else
        {
            for (int i = marks.Length - 1; i >= 0 && !IsKilled; i--)
            {
                if (marks[i] < from && marks[i] >= distance)
                    Report(i);
            }
        }
    }

    private void Report(int index)
    {
        try
        {
            _onWaypointChange!(index);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Face(Vector3 point)
    {
        var forward = point - _transform.Position;
        if (forward.LengthSquared() < 1e-12f)
            return;
        _transform.Rotation = LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <summary>The rotation that turns +Z to forward with +Y as near to up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
            right = Vector3.Cross(Vector3.UnitZ, forward);
        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
