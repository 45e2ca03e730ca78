/*
 * Stores a shader property of any supported kind in one immutable-looking shape, so a property
 * list can hold mixed kinds. The `Of` overloads flatten numbers into a float array and tag them
 * with a kind. The `As` methods read that array back by its length, not by the kind, so a
 * mismatched read yields a fallback instead of an exception.
 */
using System.Numerics;

namespace Norvik.Engine;

/// <summary>The kind of a shader property value.</summary>
public enum ShaderValueKind
{
    Float,
    Vector,
    Color,
    Matrix,
    Texture,
    FloatArray,
    VectorArray,
    MatrixArray,
}

/// <summary>
/// One property value: numbers are kept as floats (a vector or colour as four, a matrix as sixteen
/// row by row), a texture as a reference. Arrays keep their element count.
/// </summary>
public readonly struct ShaderValue
{
    private ShaderValue(ShaderValueKind kind, float[]? numbers, int count, Texture? texture)
    {
        Kind = kind;
        Numbers = numbers ?? [];
        Count = count;
        Texture = texture;
    }

    public ShaderValueKind Kind { get; }

    /// <summary>
    /// Set by the constructor, empty for a texture. A `default` value skips the constructor and
    /// leaves this null, so the `As` methods need a value made by `Of`.
    /// </summary>
    public float[] Numbers { get; }

    /// <summary>Elements of an array (1 for a single value).</summary>
    public int Count { get; }

    public Texture? Texture { get; }

    public static ShaderValue Of(float value) => new(ShaderValueKind.Float, [value], 1, null);

    public static ShaderValue Of(Vector4 value) => new(ShaderValueKind.Vector, [value.X, value.Y, value.Z, value.W], 1, null);

    public static ShaderValue Of(Color value) => new(ShaderValueKind.Color, [value.R, value.G, value.B, value.A], 1, null);

    public static ShaderValue Of(in Matrix4x4 value) => new(ShaderValueKind.Matrix, Flatten([value]), 1, null);

    public static ShaderValue Of(Texture? value) => new(ShaderValueKind.Texture, null, 1, value);

    /// <summary>
    /// The spread copies the caller's array, so later writes to it don't reach the stored value.
    /// </summary>
    public static ShaderValue Of(float[] values) => new(ShaderValueKind.FloatArray, [.. values], values.Length, null);

    public static ShaderValue Of(Vector4[] values)
    {
        var numbers = new float[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
            values[i].CopyTo(numbers, i * 4);
        return new(ShaderValueKind.VectorArray, numbers, values.Length, null);
    }

    public static ShaderValue Of(Matrix4x4[] values) => new(ShaderValueKind.MatrixArray, Flatten(values), values.Length, null);

    /// <summary>
    /// Under four numbers, the first fills all components: a float 2 reads as (2, 2, 2, 2), a
    /// texture as zeros.
    /// </summary>
    public Vector4 AsVector() => Numbers.Length >= 4 ? new Vector4(Numbers[0], Numbers[1], Numbers[2], Numbers[3]) : new Vector4(AsFloat());

    public float AsFloat() => Numbers.Length > 0 ? Numbers[0] : 0;

    public Matrix4x4 AsMatrix(int index = 0)
    {
        // Matrix 1 needs 32 floats; a shorter array gives identity.
        if (Numbers.Length < (index + 1) * 16)
            return Matrix4x4.Identity;
        var n = Numbers.AsSpan(index * 16, 16);
        return new Matrix4x4(n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7], n[8], n[9], n[10], n[11], n[12], n[13], n[14], n[15]);
    }

    private static float[] Flatten(Matrix4x4[] values)
    {
        var numbers = new float[values.Length * 16];
        for (int i = 0; i < values.Length; i++)
        {
            var m = values[i];
            // Must match the order in which `AsMatrix` reads.
            float[] row = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
            row.CopyTo(numbers, i * 16);
        }
        return numbers;
    }
}
