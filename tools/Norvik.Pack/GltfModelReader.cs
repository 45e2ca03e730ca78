using System.Numerics;
using Norvik.Engine;
using Norvik.Engine.Assets;
using SharpGLTF.Schema2;
using Mesh = Norvik.Engine.Mesh;

namespace Norvik.Pack;

/// <summary>
/// Reads a glTF 2.0 model (.gltf with its buffers, or .glb) into one mesh: every mesh of the default
/// scene at its node's world transform, one sub-mesh (and material) per primitive, in the file's
/// order. glTF is right-handed with counter-clockwise front faces; mirroring x turns it into this
/// engine's left-handed world, where front faces wind clockwise: seen from the front, a mirrored
/// triangle still winds counter-clockwise (the viewer is mirrored too), so each triangle is reversed.
/// </summary>
public static class GltfModelReader
{
    public static byte[] Encode(string name, string file, string source)
    {
        var (mesh, materials) = Read(name, file, source);
        return ModelCodec.Encode(mesh, materials);
    }

    public static (Mesh Mesh, List<ModelMaterial> Materials) Read(string name, string file, string source)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.Load(file);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PackException(source, "not a valid glTF 2.0 model: " + e.Message);
        }
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var subMeshes = new List<SubMesh>();
        var materials = new List<ModelMaterial>();
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        var scene = model.DefaultScene ?? throw new PackException(source, "the model has no scene");
        foreach (var node in scene.VisualChildren.SelectMany(SelfAndDescendants))
        {
            if (node.Mesh is null)
                continue;
            var world = node.WorldMatrix * mirror;
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    throw new PackException(source, $"mesh '{node.Mesh.Name}' has a primitive of {primitive.DrawPrimitiveType}: only triangles are packed");
                var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                    ?? throw new PackException(source, $"mesh '{node.Mesh.Name}' has a primitive without positions");
                var ownNormals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var ownUV = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                var ownColors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                int first = vertices.Count;
                for (int i = 0; i < positions.Count; i++)
                {
                    vertices.Add(Vector3.Transform(positions[i], world));
                    normals.Add(ownNormals is null ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(ownNormals[i], world)));
                    uv.Add(ownUV is null ? Vector2.Zero : ownUV[i]);
                    var c = ownColors is null ? Vector4.One : ownColors[i];
                    colors.Add(new Color(c.X, c.Y, c.Z, c.W));
                }
                int start = indices.Count;
                // Loading validated the indices against the vertices.
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                    indices.AddRange([first + a, first + c, first + b]);
                subMeshes.Add(new SubMesh(start, indices.Count - start));
                materials.Add(MaterialOf(primitive.Material));
            }
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], UV = [.. uv], Colors = [.. colors], Triangles = [.. indices] };
        mesh.SetSubMeshes([.. subMeshes]);
        try
        {
            mesh.Apply();
        }
        catch (InvalidDataException e)
        {
            throw new PackException(source, e.Message);
        }
        return (mesh, materials);
    }

    private static ModelMaterial MaterialOf(SharpGLTF.Schema2.Material? material)
    {
        var color = material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
        return new ModelMaterial(material?.Name ?? "default", new Color(color.X, color.Y, color.Z, color.W));
    }

    private static IEnumerable<Node> SelfAndDescendants(Node node) => node.VisualChildren.SelectMany(SelfAndDescendants).Prepend(node);
}
