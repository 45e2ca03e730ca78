/*
 * Turns a mesh and its material descriptions into one block of bytes and back into a ready model.
 * Encode and Decode walk the same fields in the same order, and nothing in the data marks where a
 * field starts, so a change to one needs the matching change in the other. Decode checks the
 * header and each count before it allocates, then builds the mesh and a new lit material per
 * sub-mesh.
 */
using System.Numerics;
using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>
/// The stored form of a model: "NMDL", format 1, then (little-endian) the vertex count, which vertex
/// streams follow (1 normals, 2 texture coordinates, 4 colours), the index count, the sub-meshes
/// (index start, index count, material name, base colour RGBA), the streams as floats and the indices.
/// </summary>
public static class ModelCodec
{
    private const uint Magic = 0x4C444D4E; // "NMDL"
    private const ushort FormatVersion = 1;
    /// <summary>
    /// Bits of one byte, so each must stay a separate power of two: normals and colours without
    /// texture coordinates give 1 | 4 = 5.
    /// </summary>
    private const byte HasNormals = 1, HasUV = 2, HasColors = 4;

    public static byte[] Encode(Mesh mesh, IReadOnlyList<ModelMaterial> materials)
    {
        var subMeshes = mesh.SubMeshes;
        // Materials pair with sub-meshes by index under one stored count, so unequal lists are
        // refused before anything is written.
        if (materials.Count != subMeshes.Count)
            throw new ArgumentException($"Model '{mesh.Name}' has {subMeshes.Count} sub-meshes and {materials.Count} materials.", nameof(materials));
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before ToArray; leaveOpen keeps the buffer open past
        // that.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(mesh.Vertices.Length);
            w.Write((byte)((mesh.Normals is null ? 0 : HasNormals) | (mesh.UV is null ? 0 : HasUV) | (mesh.Colors is null ? 0 : HasColors)));
            w.Write(mesh.Triangles.Length);
            w.Write(subMeshes.Count);
            for (int i = 0; i < subMeshes.Count; i++)
            {
                w.Write(subMeshes[i].IndexStart);
                w.Write(subMeshes[i].IndexCount);
                w.Write(materials[i].Name);
                var c = materials[i].BaseColor;
                w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A);
            }
            foreach (var v in mesh.Vertices) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            // The optional streams store no length: Decode reads one item per vertex, so each must
            // be as long as Vertices. A null one writes nothing.
            foreach (var n in mesh.Normals ?? []) { w.Write(n.X); w.Write(n.Y); w.Write(n.Z); }
            foreach (var t in mesh.UV ?? []) { w.Write(t.X); w.Write(t.Y); }
            foreach (var c in mesh.Colors ?? []) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
            foreach (int index in mesh.Triangles)
                w.Write(index);
        }
        return buffer.ToArray();
    }

    /// <summary>The model; data that is cut short or inconsistent is an error naming it.</summary>
    public static Model Decode(string name, byte[] stored)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(stored), Encoding.UTF8);
            if (r.ReadUInt32() != Magic || r.ReadUInt16() != FormatVersion)
                throw new InvalidDataException($"Model '{name}' is not a model of format {FormatVersion}");
            int vertexCount = Count(r.ReadInt32(), stored.Length, name);
            byte streams = r.ReadByte();
            int indexCount = Count(r.ReadInt32(), stored.Length, name);
            int subCount = Count(r.ReadInt32(), stored.Length, name);
            var subMeshes = new SubMesh[subCount];
            var materials = new ModelMaterial[subCount];
            for (int i = 0; i < subCount; i++)
            {
                subMeshes[i] = new SubMesh(r.ReadInt32(), r.ReadInt32());
                materials[i] = new ModelMaterial(r.ReadString(), new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            }
            // Initializers run in textual order and each moves the shared reader on, so they must
            // keep the order in which Encode writes the streams.
            var mesh = new Mesh(name)
            {
                Vertices = Read(vertexCount, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())),
                Normals = (streams & HasNormals) != 0 ? Read(vertexCount, () => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())) : null,
                UV = (streams & HasUV) != 0 ? Read(vertexCount, () => new Vector2(r.ReadSingle(), r.ReadSingle())) : null,
                Colors = (streams & HasColors) != 0 ? Read(vertexCount, () => new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())) : null,
                Triangles = Read(indexCount, r.ReadInt32),
            };
            mesh.SetSubMeshes(subMeshes);
            mesh.Apply();
            return new Model(name, mesh, materials.Select(m => MaterialOf(name, m)).ToArray());
        }
        catch (EndOfStreamException)
        {
            // Also reached when a count passes its check but asks for more items than the
            // remaining bytes hold.
            throw new InvalidDataException($"Model '{name}' is cut short");
        }
    }

    private static Material MaterialOf(string model, ModelMaterial stored) =>
        new(Shader.Lit, $"{model}/{stored.Name}") { Color = stored.BaseColor, EnableInstancing = true };

    /// <summary>
    /// A loose bound that keeps a corrupt count from allocating a huge array, as each counted item
    /// takes more than one byte. With 100 bytes stored, -1 and 101 fail here; 90 vertices pass,
    /// then run out of data at 12 bytes each.
    /// </summary>
    private static int Count(int value, int storedLength, string name) =>
        value >= 0 && value <= storedLength ? value : throw new InvalidDataException($"Model '{name}' has a count of {value}, more than its data can hold");

    private static T[] Read<T>(int count, Func<T> read)
    {
        var items = new T[count];
        for (int i = 0; i < count; i++)
            items[i] = read();
        return items;
    }
}
