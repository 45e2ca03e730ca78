/*
 * Writes small glTF files to a temporary folder and checks their way through
 * GltfModelReader.Encode into stored bytes and through ModelCodec.Decode back into a mesh with
 * materials. Model produces a valid one-triangle file by default, and tests vary its position or
 * indices. Besides the converted geometry, the tests cover repeatable output and the errors for
 * unreadable JSON, a bad index and truncated bytes.
 */
using System.Numerics;
using System.Text.Json;
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

public class GltfModelTests
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// A glTF file of one mesh node moved by <paramref name="translation"/>: a triangle facing the
    /// viewer at +z (counter-clockwise, as glTF wants), in a material "red", and a second primitive
    /// (material "blue") sharing its buffers.
    /// </summary>
    private string Model(Vector3 translation, uint[]? indices = null)
    {
        // The position accessor below repeats the count, minimum and maximum of these three
        // vertices, so a change here must be made there too.
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        float[] normals = [0, 0, 1, 0, 0, 1, 0, 0, 1];
        // Without indices the triangle is valid; a test passes its own to break it.
        indices ??= [0, 1, 2];
        // The buffer holds nine position floats at byte 0, nine normal floats at 36 and the
        // indices at 72, 84 bytes in all for three indices. The offsets in bufferViews depend on
        // this order.
        var bytes = positions.Concat(normals).SelectMany(BitConverter.GetBytes).Concat(indices.SelectMany(BitConverter.GetBytes)).ToArray();
        var doc = new
        {
            asset = new { version = "2.0" },
            scene = 0,
            scenes = new[] { new { nodes = new[] { 0 } } },
            nodes = new[] { new { mesh = 0, translation = new[] { translation.X, translation.Y, translation.Z } } },
            meshes = new[] { new { name = "tri", primitives = new[] { Primitive(0), Primitive(1) } } },
            materials = new[] { Material("red", 1, 0, 0), Material("blue", 0, 0, 1) },
            buffers = new[] { new { byteLength = bytes.Length, uri = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes) } },
            bufferViews = new object[]
            {
                new { buffer = 0, byteOffset = 0, byteLength = 36 },
                new { buffer = 0, byteOffset = 36, byteLength = 36 },
                new { buffer = 0, byteOffset = 72, byteLength = indices.Length * 4 },
            },
            accessors = new object[]
            {
                new { bufferView = 0, componentType = 5126, count = 3, type = "VEC3", min = new[] { 0f, 0, 0 }, max = new[] { 1f, 1, 0 } },
                new { bufferView = 1, componentType = 5126, count = 3, type = "VEC3" },
                new { bufferView = 2, componentType = 5125, count = indices.Length, type = "SCALAR" },
            },
        };
        return _dir.File("models/tri.gltf", JsonSerializer.Serialize(doc));

        // Both primitives name the same accessors (0 positions, 1 normals, 2 indices) and differ
        // only in material. Mode 4 is glTF's triangle list.
        static object Primitive(int material) => new { attributes = new { POSITION = 0, NORMAL = 1 }, indices = 2, material, mode = 4 };
        static object Material(string name, float r, float g, float b) => new { name, pbrMetallicRoughness = new { baseColorFactor = new[] { r, g, b, 1f } } };
    }

    [Fact]
    public void A_model_becomes_a_mirrored_mesh_with_a_sub_mesh_and_material_per_primitive()
    {
        var stored = GltfModelReader.Encode("models/tri", Model(new Vector3(5, 0, 0)), "models/tri.gltf");
        var model = ModelCodec.Decode("models/tri", stored);
        var mesh = model.Mesh;

        // Each primitive adds its own three indices to the mesh, so the second sub-mesh starts at
        // 3 although both read the same accessor.
        Assert.Equal([new SubMesh(0, 3), new SubMesh(3, 3)], mesh.SubMeshes);
        Assert.Equal(["models/tri/red", "models/tri/blue"], model.Materials.Select(m => m.Name));
        Assert.Equal(Color.Blue, model.Materials[1].Color);
        Assert.Same(Shader.Lit, model.Materials[0].Shader);
        // x mirrored into the left-handed world, the node's move included.
        Assert.Equal(new Vector3(-5, 0, 0), mesh.Vertices[0]);
        // Vertex 1 has x 1 in the file: the node moves it to 6 and the mirroring makes that -6.
        // The bounds therefore run from -6 to -5.
        Assert.Equal(new Vector3(-6, 0, 0), mesh.Vertices[1]);
        Assert.Equal(new Bounds(new Vector3(-6, 0, 0), new Vector3(-5, 1, 0)), mesh.Bounds);
        // Every triangle winds clockwise about its normal: front faces here.
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            // Mirroring alone would turn the triangle over: from (-5, 0, 0) the edges (-1, 0, 0)
            // and (0, 1, 0) have a cross product of z -1, against the normal's +1. A positive dot
            // product thus shows that the corner order was changed too.
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals![mesh.Triangles[i]]) > 0, $"triangle {i / 3} faces backwards");
        }
        // The same model encoded again must give the same bytes.
        Assert.Equal(stored, GltfModelReader.Encode("models/tri", Model(new Vector3(5, 0, 0)), "models/tri.gltf"));
    }

    [Fact]
    public void A_file_that_is_not_a_model_is_an_error_naming_it()
    {
        string file = _dir.File("models/broken.gltf", "{ not json");
        // The third argument is the name that errors report, which is why File is the asset path
        // and not the temporary one.
        var error = Assert.Throws<PackException>(() => GltfModelReader.Encode("models/broken", file, "Assets/BundleResources/models/broken.gltf"));
        Assert.Equal("Assets/BundleResources/models/broken.gltf", error.File);
        Assert.Contains("not a valid glTF 2.0 model", error.Message);
    }

    [Fact]
    public void An_index_outside_the_vertices_is_an_error_naming_the_model()
    {
        // Three vertices allow indices 0 to 2. With 7 the buffer lengths still agree, so the index
        // value is all that is wrong.
        string file = Model(Vector3.Zero, [0, 1, 7]);
        var error = Assert.Throws<PackException>(() => GltfModelReader.Encode("models/tri", file, "models/tri.gltf"));
        Assert.Equal("models/tri.gltf", error.File);
    }

    [Fact]
    public void A_stored_model_cut_short_is_an_error_naming_it()
    {
        var stored = GltfModelReader.Encode("models/tri", Model(Vector3.Zero), "models/tri.gltf");
        // Only the last five bytes are missing, so the start of the data is intact and the decoder
        // has to notice the early end. It knows just the model's name, so the message carries that
        // and not a file.
        var error = Assert.Throws<InvalidDataException>(() => ModelCodec.Decode("models/tri", stored[..(stored.Length - 5)]));
        Assert.Contains("'models/tri'", error.Message);
    }
}
