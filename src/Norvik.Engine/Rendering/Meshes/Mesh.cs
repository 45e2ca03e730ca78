using System.Numerics;

namespace Norvik.Engine;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles: vertex positions with optional normals, texture coordinates and colours, and an index
/// list (three per triangle, front faces clockwise as seen from the front) cut into sub-meshes, one
/// per material slot. A renderer uploads it on first draw and again after <see cref="Apply"/>.
/// </summary>
public sealed class Mesh : IDisposable
{
    private SubMesh[] _subMeshes = [];

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[]? Normals { get; set; }

    public Vector2[]? UV { get; set; }

    public Color[]? Colors { get; set; }

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>The index ranges of the material slots; the whole index list when none were set.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes.Length > 0 ? _subMeshes : [new SubMesh(0, Triangles.Length)];

    public int SubMeshCount => SubMeshes.Count;

    public Bounds Bounds { get; private set; }

    /// <summary>Changes whenever <see cref="Apply"/> takes new data; renderers re-upload on change.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>What a renderer keeps for this mesh (the GPU copy); released with the mesh.</summary>
    public IDisposable? RendererData { get; set; }

    public void SetSubMeshes(params SubMesh[] subMeshes) => _subMeshes = subMeshes;

    /// <summary>Checks the data (an error names the mesh), computes the bounds and takes it to the GPU at the next draw.</summary>
    public void Apply()
    {
        Validate();
        Bounds = Bounds.Of(Vertices);
        Version++;
    }

    
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // With clockwise front faces in this left-handed world, (b − a) × (c − a) is the front normal.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        Normals = normals;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        RendererData?.Dispose();
        RendererData = null;
    }

    private void Validate()
    {
        if (Vertices.Length == 0)
            throw new InvalidDataException($"Mesh '{Name}' has no vertices");
        if (Triangles.Length == 0 || Triangles.Length % 3 != 0)
            throw new InvalidDataException($"Mesh '{Name}' needs three indices per triangle, not {Triangles.Length}");
        for (int i = 0; i < Triangles.Length; i++)
        {
            if ((uint)Triangles[i] >= (uint)Vertices.Length)
                throw new InvalidDataException($"Mesh '{Name}': index {Triangles[i]} at {i} is outside its {Vertices.Length} vertices");
        }
        CheckLength(Normals?.Length, "normals");
        CheckLength(UV?.Length, "texture coordinates");
        CheckLength(Colors?.Length, "colours");
        foreach (var sub in _subMeshes)
        {
            if (sub.IndexStart < 0 || sub.IndexCount < 0 || sub.IndexCount % 3 != 0 || sub.IndexStart + sub.IndexCount > Triangles.Length)
                throw new InvalidDataException($"Mesh '{Name}': sub-mesh {sub} is outside its {Triangles.Length} indices");
        }
    }

    private void CheckLength(int? length, string what)
    {
        if (length is { } n && n != Vertices.Length)
            throw new InvalidDataException($"Mesh '{Name}' has {n} {what} for {Vertices.Length} vertices");
    }
}
