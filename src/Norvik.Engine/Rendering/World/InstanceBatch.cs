using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// Renderers that share a mesh, a sub-mesh and an instancing material, gathered for one draw call:
/// a world matrix per instance, and per instance four floats for each of the shader's
/// <see cref="Shader.InstanceAttributes"/> (from the renderer's block, else the material).
/// </summary>
public sealed class InstanceBatch
{
    /// <summary>Instances per draw call at most: larger groups are split.</summary>
    public const int MaxInstances = 4096;

    private Matrix4x4[] _worlds = new Matrix4x4[16];
    private float[] _attributes = new float[64];

    public InstanceBatch(Mesh mesh, int subMesh, Material material, in Matrix4x4 worldToClip)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        WorldToClip = worldToClip;
        Attributes = material.Shader.InstanceAttributes ?? [];
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public Matrix4x4 WorldToClip { get; }

    public IReadOnlyList<InstanceAttribute> Attributes { get; }

    public int Count { get; private set; }

    public bool IsFull => Count >= MaxInstances;

    public ReadOnlySpan<Matrix4x4> Worlds => _worlds.AsSpan(0, Count);

    /// <summary>Per instance, four floats per attribute, in the order of <see cref="Attributes"/>.</summary>
    public ReadOnlySpan<float> AttributeData => _attributes.AsSpan(0, Count * Attributes.Count * 4);

    public void Add(in Matrix4x4 world, MaterialPropertyBlock? block)
    {
        if (Count == _worlds.Length)
            Array.Resize(ref _worlds, Count * 2);
        int stride = Attributes.Count * 4;
        if ((Count + 1) * stride > _attributes.Length)
            Array.Resize(ref _attributes, Math.Max(_attributes.Length * 2, (Count + 1) * stride));
        _worlds[Count] = world;
        for (int a = 0; a < Attributes.Count; a++)
        {
            string property = Attributes[a].Property;
            var value = block is not null && block.TryGet(property, out var own) ? own
                : Material.TryGet(property, out var shared) ? shared : ShaderValue.Of(Vector4.One);
            value.AsVector().CopyTo(_attributes, Count * stride + a * 4);
        }
        Count++;
    }

    /// <summary>The instance values of attribute <paramref name="attribute"/> for instance <paramref name="instance"/>.</summary>
    public Vector4 AttributeOf(int instance, int attribute)
    {
        int i = instance * Attributes.Count * 4 + attribute * 4;
        return new Vector4(_attributes[i], _attributes[i + 1], _attributes[i + 2], _attributes[i + 3]);
    }
}
