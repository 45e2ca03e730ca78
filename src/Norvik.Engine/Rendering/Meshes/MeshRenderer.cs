namespace Norvik.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> at its transform: sub-mesh i with
/// material slot i (the last material serves the sub-meshes beyond the slots), each slot with its
/// own optional property block. Culled when its bounds are outside the camera's view.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material?[] _materials = [];
    private MaterialPropertyBlock?[] _blocks = [];
    private MeshFilter? _filter;

    /// <summary>The first material slot.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
                Materials = [value];
            else
                _materials[0] = value;
        }
    }

    /// <summary>The material slots; setting them keeps the blocks of the slots that remain.</summary>
    public Material?[] Materials
    {
        get => [.. _materials];
        set
        {
            _materials = [.. value];
            Array.Resize(ref _blocks, _materials.Length);
        }
    }

    public override Bounds? WorldBounds =>
        Mesh is { IsDisposed: false } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : null;

    internal override int SlotCount => Mesh?.SubMeshCount ?? 0;

    private Mesh? Mesh => (_filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>())?.Mesh;

    /// <summary>The slot's property block (null: none), laid over its material's values.</summary>
    public MaterialPropertyBlock? GetPropertyBlock(int slot = 0) => (uint)slot < (uint)_blocks.Length ? _blocks[slot] : null;

    public void SetPropertyBlock(MaterialPropertyBlock? block, int slot = 0)
    {
        if ((uint)slot >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"'{SceneObject.Name}' has {_materials.Length} material slots.");
        _blocks[slot] = block;
    }

    internal override int QueueOf(int slot) => MaterialOf(slot)?.RenderQueue ?? RenderQueue.Geometry;

    internal override MeshDraw? InstancedDraw(int slot, in DrawContext context) =>
        MaterialOf(slot) is { EnableInstancing: true, Shader.SupportsInstancing: true } material && OnlyInstanced(GetPropertyBlock(slot), material.Shader)
            ? DrawOf(slot, context)
            : null;

    internal override void Draw(in DrawContext context, int slot)
    {
        if (DrawOf(slot, context) is { } draw)
            context.Renderer.DrawMesh(draw);
    }

    private MeshDraw? DrawOf(int slot, in DrawContext context)
    {
        var mesh = Mesh;
        var material = MaterialOf(slot);
        if (mesh is null || mesh.IsDisposed || material is null || slot >= mesh.SubMeshCount)
            return null;
        return new MeshDraw(mesh, slot, material, Transform.LocalToWorldMatrix, context.WorldToClip, GetPropertyBlock(Math.Min(slot, _blocks.Length - 1)));
    }

    private Material? MaterialOf(int slot) => _materials.Length == 0 ? null : _materials[Math.Min(slot, _materials.Length - 1)];

    /// <summary>A block may ride along in a batch only when every value in it is sent per instance.</summary>
    private static bool OnlyInstanced(MaterialPropertyBlock? block, Shader shader)
    {
        if (block is null)
            return true;
        foreach (var (name, _) in block.Values)
        {
            if (!shader.SendsPerInstance(name))
                return false;
        }
        return true;
    }
}
