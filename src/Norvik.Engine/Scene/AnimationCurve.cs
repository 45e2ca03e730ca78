namespace Norvik.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves it with on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A curve through keyframes, as a curve editor draws it: between two keys a cubic Hermite
/// segment with the out tangent of the first and the in tangent of the second; before the first
/// key and after the last the curve holds their values. Keys are kept in time order.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys)
            AddKey(key);
    }

    /// <summary>From (0, 0) to (1, 1) with a straight slope: a linear ease.</summary>
    public static AnimationCurve Linear() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    /// <summary>From (0, 0) to (1, 1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut() => new(new Keyframe(0, 0), new Keyframe(1, 1));

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Inserts the key in time order; a key at the same time as another replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        int at = _keys.FindIndex(k => k.Time >= key.Time);
        if (at < 0)
            _keys.Add(key);
        else if (_keys[at].Time == key.Time)
            _keys[at] = key;
        else
            _keys.Insert(at, key);
    }

    /// <summary>The curve's value at time (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
            return 0;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time)
            return last.Value;
        int i = 1;
        while (_keys[i].Time < time)
            i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value
               + (s3 - 2 * s2 + s) * a.OutTangent * span
               + (-2 * s3 + 3 * s2) * b.Value
               + (s3 - s2) * b.InTangent * span;
    }
}
