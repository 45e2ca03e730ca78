using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Named shader property values, kept in the order they were first set (so renderers set uniforms
/// in a stable order). What a <see cref="Material"/> and a <see cref="MaterialPropertyBlock"/> hold.
/// </summary>
public class ShaderProperties
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<(string Name, ShaderValue Value)> _values = new();

    public int Count => _values.Count;

    public bool IsEmpty => _values.Count == 0;

    /// <summary>Changes with every set, so a cache of converted values knows when to rebuild.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<(string Name, ShaderValue Value)> Values => _values;

    public void SetFloat(string name, float value) => Set(name, ShaderValue.Of(value));

    public void SetVector(string name, Vector4 value) => Set(name, ShaderValue.Of(value));

    public void SetColor(string name, Color value) => Set(name, ShaderValue.Of(value));

    public void SetMatrix(string name, in Matrix4x4 value) => Set(name, ShaderValue.Of(value));

    public void SetTexture(string name, Texture? value) => Set(name, ShaderValue.Of(value));

    public void SetFloatArray(string name, float[] values) => Set(name, ShaderValue.Of(values));

    public void SetVectorArray(string name, Vector4[] values) => Set(name, ShaderValue.Of(values));

    public void SetMatrixArray(string name, Matrix4x4[] values) => Set(name, ShaderValue.Of(values));

    public bool HasProperty(string name) => _index.ContainsKey(name);

    public bool TryGet(string name, out ShaderValue value)
    {
        if (_index.TryGetValue(name, out int i))
        {
            value = _values[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    public float GetFloat(string name) => TryGet(name, out var v) ? v.AsFloat() : 0f;

    public Vector4 GetVector(string name) => TryGet(name, out var v) ? v.AsVector() : Vector4.Zero;

    public Color GetColor(string name)
    {
        if (!TryGet(name, out var v))
            return Color.White;
        var c = v.AsVector();
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    public Matrix4x4 GetMatrix(string name) => TryGet(name, out var v) ? v.AsMatrix() : Matrix4x4.Identity;

    public Texture? GetTexture(string name) => TryGet(name, out var v) ? v.Texture : null;

    public void Clear()
    {
        _index.Clear();
        _values.Clear();
        Version++;
    }

    /// <summary>Takes every value of <paramref name="other"/> (values are immutable, so this is a full copy).</summary>
    public void CopyFrom(ShaderProperties other)
    {
        foreach (var (name, value) in other._values)
            Set(name, value);
    }

    internal void Set(string name, ShaderValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_index.TryGetValue(name, out int i))
            _values[i] = (name, value);
        else
        {
            _index[name] = _values.Count;
            _values.Add((name, value));
        }
        Version++;
    }
}
