/*
 * Builds box, plane and sphere meshes by filling parallel lists of positions, normals and texture
 * coordinates, then an index list into them. Every builder ends in `Made`, which turns the lists
 * into arrays and applies the mesh. Triangles are wound so that (b − a) × (c − a) points out of
 * the surface, the front side by the convention in `Mesh`.
 */
using System.Numerics;

namespace Norvik.Engine;

/// <summary>Meshes made in code: a box, a flat quad and a sphere, each centred on the origin, ready to draw.</summary>
public static class MeshPrimitives
{
    /// <summary>A box of that size with a normal per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        // Each face: its normal and two axes (right, up) as seen from outside.
        (Vector3 N, Vector3 R, Vector3 U)[] faces =
        [
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        ];
        // Up × right must equal the normal on each row, or that face turns inside out. Corners
        // aren't shared between faces, so each keeps a flat normal: 24 vertices, 36 indices.
        foreach (var (n, r, u) in faces)
        {
            int start = vertices.Count;
            foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                // The sum has components of ±1, which the half size scales: for size (2, 4, 6) the
                // top face starts at (−1, 2, −3).
                vertices.Add((n + r * sx + u * sy) * h);
                normals.Add(n);
                uv.Add(new Vector2((sx + 1) / 2, (1 - sy) / 2));
            }
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Made(name, vertices, normals, uv, indices);
    }

    /// <summary>A quad on the x–z plane facing up (+y), split into <paramref name="cells"/>² squares.</summary>
    public static Mesh Plane(Vector2 size, int cells = 1, string name = "Plane")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        // Needs at least one cell: with 0 no indices are made and `Apply` throws. Two cells give 9
        // vertices.
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float s = (float)x / cells, t = (float)z / cells;
                vertices.Add(new Vector3((s - 0.5f) * size.X, 0, (t - 0.5f) * size.Y));
                normals.Add(Vector3.UnitY);
                uv.Add(new Vector2(s, 1 - t));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // `b` is the vertex one row further along +z. With 2 cells, z = 1 and x = 0, a = 3
                // and b = 6, giving triangles 3, 6, 7 and 3, 7, 4.
                int a = z * (cells + 1) + x, b = a + cells + 1;
                indices.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }
        return Made(name, vertices, normals, uv, indices);
    }

    /// <summary>A sphere of that radius: <paramref name="rings"/> bands of <paramref name="slices"/> segments (2·rings·slices triangles, less the poles).</summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 16, string name = "Sphere")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = MathF.PI * ring / rings;
            // The last slice repeats the first one's position with u = 1 instead of 0, so the
            // texture closes at the seam.
            for (int slice = 0; slice <= slices; slice++)
            {
                float theta = 2 * MathF.PI * slice / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)slice / slices, (float)ring / rings));
            }
        }
        for (int ring = 0; ring < rings; ring++)
        {
            for (int slice = 0; slice < slices; slice++)
            {
                int a = ring * (slices + 1) + slice, b = a + slices + 1;
                // All vertices of a pole ring coincide, so one triangle of each pair there would
                // have no area and is skipped. The defaults give 512 − 32 = 480 triangles; a
                // single ring gives none, and `Apply` throws.
                if (ring > 0)
                    indices.AddRange([a, a + 1, b]);
                if (ring < rings - 1)
                    indices.AddRange([a + 1, b + 1, b]);
            }
        }
        return Made(name, vertices, normals, uv, indices);
    }

    private static Mesh Made(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> indices)
    {
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], UV = [.. uv], Triangles = [.. indices] };
        // Comes after all arrays are set, since it checks them against each other and computes the
        // bounds.
        mesh.Apply();
        return mesh;
    }
}
