using System.Runtime.InteropServices;
using Raylib_cs;

namespace Norvik.Engine;

/// <summary>
/// The GPU copy of a mesh (vertex array and buffers), made on first draw. raylib indexes with 16
/// bits, so a mesh of more than 65,535 vertices is uploaded unindexed (its triangles spelled out).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh _handle;

    private GpuMesh(Raylib_cs.Mesh handle, int version, int[] starts, bool indexed)
    {
        _handle = handle;
        Version = version;
        IndexStarts = starts;
        Indexed = indexed;
    }

    public int Version { get; }

    public uint VaoId => _handle.VaoId;

    /// <summary>False once released (with its mesh, or with the window that made it).</summary>
    public bool IsLive => _handle.VaoId != 0;

    public bool Indexed { get; }

    /// <summary>Where each sub-mesh starts in the uploaded index (or vertex) list.</summary>
    public int[] IndexStarts { get; }

    public static GpuMesh Upload(Mesh mesh)
    {
        if (mesh.Version == 0)
            mesh.Apply();
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int[] order = indexed ? Enumerable.Range(0, mesh.Vertices.Length).ToArray() : mesh.Triangles;
        int n = order.Length;
        var handle = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.Triangles.Length / 3,
            Vertices = Alloc(n * 3),
            Normals = Alloc(n * 3),
            TexCoords = Alloc(n * 2),
            Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4)),
        };
        for (int i = 0; i < n; i++)
        {
            int v = order[i];
            var p = mesh.Vertices[v];
            var normal = mesh.Normals?[v] ?? System.Numerics.Vector3.UnitY;
            var uv = mesh.UV?[v] ?? System.Numerics.Vector2.Zero;
            var color = mesh.Colors?[v] ?? Color.White;
            handle.Vertices[i * 3] = p.X;
            handle.Vertices[i * 3 + 1] = p.Y;
            handle.Vertices[i * 3 + 2] = p.Z;
            handle.Normals[i * 3] = normal.X;
            handle.Normals[i * 3 + 1] = normal.Y;
            handle.Normals[i * 3 + 2] = normal.Z;
            handle.TexCoords[i * 2] = uv.X;
            handle.TexCoords[i * 2 + 1] = uv.Y;
            handle.Colors[i * 4] = color.R8;
            handle.Colors[i * 4 + 1] = color.G8;
            handle.Colors[i * 4 + 2] = color.B8;
            handle.Colors[i * 4 + 3] = color.A8;
        }
        if (indexed)
        {
            handle.Indices = (ushort*)NativeMemory.Alloc((nuint)(mesh.Triangles.Length * 2));
            for (int i = 0; i < mesh.Triangles.Length; i++)
                handle.Indices[i] = (ushort)mesh.Triangles[i];
        }
        Raylib.UploadMesh(ref handle, false);
        var starts = mesh.SubMeshes.Select(s => s.IndexStart).ToArray();
        return new GpuMesh(handle, mesh.Version, starts, indexed);
    }

    /// <summary>Draws sub-mesh <paramref name="subMesh"/> with the bound program (instanced when <paramref name="instances"/> &gt; 0).</summary>
    public void Draw(Mesh mesh, int subMesh, int instances = 0)
    {
        var range = mesh.SubMeshes[subMesh];
        int start = IndexStarts[subMesh];
        if (Indexed)
        {
            // The element buffer is bound with the vertex array: the "pointer" is a byte offset into it.
            void* offset = (void*)(start * sizeof(ushort));
            if (instances > 0)
                Rlgl.DrawVertexArrayElementsInstanced(0, range.IndexCount, offset, instances);
            else
                Rlgl.DrawVertexArrayElements(0, range.IndexCount, offset);
        }
        else if (instances > 0)
            Rlgl.DrawVertexArrayInstanced(start, range.IndexCount, instances);
        else
            Rlgl.DrawVertexArray(start, range.IndexCount);
    }

    public void Dispose()
    {
        if (_handle.VaoId == 0 && _handle.Vertices == null)
            return;
        Raylib.UnloadMesh(_handle);
        _handle = default;
    }

    private static float* Alloc(int floats) => (float*)NativeMemory.Alloc((nuint)(floats * sizeof(float)));
}
