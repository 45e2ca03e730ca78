namespace Norvik.Engine.Assets;

/// <summary>A mesh with the materials of its sub-meshes, as the packer made it from a model file.</summary>
public sealed class Model(string name, Mesh mesh, IReadOnlyList<Material> materials)
{
    public string Name { get; } = name;

    public Mesh Mesh { get; } = mesh;

    /// <summary>One per sub-mesh; objects made from the same model share them (and so may be drawn instanced).</summary>
    public IReadOnlyList<Material> Materials { get; } = materials;
}

/// <summary>What a model stores of a sub-mesh's material: its name and base colour (drawn with the lit shader).</summary>
public readonly record struct ModelMaterial(string Name, Color BaseColor);
