/*
 * Checks materials, the per-slot property blocks laid over them, their stored form, and the meshes
 * they are drawn on. Most tests work on the objects directly; only the slot test needs a camera
 * and a Frame to see which material and block reach the renderer. Meshes are validated in Apply,
 * so a broken one can be built and fails only there.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class MaterialTests : WorldTest
{
    [Fact]
    public void A_copy_keeps_every_value_and_changes_apart_from_its_source()
    {
        var texture = new Texture2D(new Image(2, 2));
        var source = new Material(Shader.Lit, "stone") { RenderQueue = 2100, EnableInstancing = true };
        source.Color = Color.Red;
        source.MainTexture = texture;
        source.SetFloat("_Glow", 0.5f);
        source.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        source.SetMatrix("_Bend", Matrix4x4.CreateTranslation(1, 2, 3));
        source.SetFloatArray("_Weights", [1, 2, 3]);
        source.SetMatrixArray("_Bones", [Matrix4x4.Identity, Matrix4x4.CreateScale(2)]);
        source.EnableKeyword("SNOW");

        // The changes come after the copy, so a value store shared by both materials would show up
        // in the source. The texture is the exception: both refer to the same object.
        var copy = new Material(source);
        copy.Color = Color.Blue;
        copy.SetFloat("_Glow", 2);
        copy.DisableKeyword("SNOW");

        Assert.Equal(Color.Red, source.Color);
        Assert.Equal(0.5f, source.GetFloat("_Glow"));
        Assert.True(source.IsKeywordEnabled("SNOW"));
        Assert.Equal(Color.Blue, copy.Color);
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), copy.GetMatrix("_Bend"));
        // Arrays are read through TryGet, which hands back the stored value with its count; the
        // second matrix shows that the contents came along, not just the length.
        Assert.True(copy.TryGet("_Bones", out var bones));
        Assert.Equal(2, bones.Count);
        Assert.Equal(Matrix4x4.CreateScale(2), bones.AsMatrix(1));
        Assert.Equal((2100, true), (copy.RenderQueue, copy.EnableInstancing));
        // The id belongs to the object, not to its values, so a copy gets a new one.
        Assert.NotEqual(source.Id, copy.Id);
    }

    [Fact]
    public void Each_slot_draws_its_sub_mesh_with_its_material_and_its_own_block()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 8f);
        var mesh = MeshPrimitives.Box(Vector3.One);
        // Two ranges given as start and count: 18 indices are six triangles, so each half of the
        // box's 36 indices gets its own material slot.
        mesh.SetSubMeshes(new SubMesh(0, 18), new SubMesh(18, 18));
        mesh.Apply();
        var wall = new Material(Shader.Lit, "wall");
        var roof = new Material(Shader.Lit, "roof");
        var renderer = AddMesh("house", Vector3.Zero, wall, mesh);
        renderer.Materials = [wall, roof];
        var red = new MaterialPropertyBlock();
        red.SetColor(Material.ColorProperty, Color.Red);
        // The block goes to slot 1 only, so slot 0 must be drawn without it. With two materials
        // the valid slots are 0 and 1, which is why slot 2 throws below.
        renderer.SetPropertyBlock(red, 1);

        Frame();

        Assert.Equal([(0, "wall", false), (1, "roof", true)],
            Renderer.Meshes.Select(m => (m.Draw.SubMesh, m.Draw.Material.Name, m.Draw.Block == red)));
        Assert.Equal(Color.White, wall.Color); // the block leaves the shared material alone
        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetPropertyBlock(red, 2));
    }

    [Fact]
    public void Stored_materials_name_their_shader_and_a_missing_one_falls_back_to_the_error_shader()
    {
        var stored = """{"shader":"Norvik/Unlit","color":"#ff000080","queue":3000,"keywords":["FOG"],"floats":{"_Glow":2},"vectors":{"_Wind":[1,2]}}"""u8.ToArray();
        var material = MaterialCodec.Decode("glass", stored);
        Assert.Equal((Shader.Unlit, 3000, true, 2f), (material.Shader, material.RenderQueue, material.IsKeywordEnabled("FOG"), material.GetFloat("_Glow")));
        // The stored vector has only two numbers; the components left out become 0.
        Assert.Equal(new Vector4(1, 2, 0, 0), material.GetVector("_Wind"));
        // The last two hex digits of the colour are its alpha: 80 hex is 128.
        Assert.Equal(128, material.Color.A8);

        var lost = MaterialCodec.Decode("lost", """{"shader":"Nowhere/Shader"}"""u8.ToArray());
        // An unknown shader name does not make decoding fail: the material is still returned, with
        // the error shader. A null shader in the constructor ends the same way.
        Assert.Same(Shader.Error, lost.Shader);
        Assert.Same(Shader.Error, new Material(null, "bare").Shader);
    }

    [Theory]
    [InlineData("no vertices", 0, new int[0], "has no vertices")]
    [InlineData("bad index", 3, new[] { 0, 1, 3 }, "index 3 at 2 is outside its 3 vertices")]
    [InlineData("two indices", 3, new[] { 0, 1 }, "three indices per triangle")]
    public void A_broken_mesh_is_an_error_naming_it(string name, int vertices, int[] indices, string expected)
    {
        // Three vertices allow the indices 0 to 2, so the 3 in the second case is out of range,
        // and the message gives its place in the list, 2. Setting the arrays throws nothing; the
        // check happens in Apply.
        var mesh = new Mesh(name) { Vertices = new Vector3[vertices], Triangles = indices };
        var error = Assert.Throws<InvalidDataException>(mesh.Apply);
        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Generated_meshes_face_outwards()
    {
        foreach (var mesh in new[] { MeshPrimitives.Box(Vector3.One), MeshPrimitives.Sphere(1), MeshPrimitives.Plane(Vector2.One, 3) })
        {
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                var (a, b, c) = (mesh.Vertices[mesh.Triangles[i]], mesh.Vertices[mesh.Triangles[i + 1]], mesh.Vertices[mesh.Triangles[i + 2]]);
                // The order of the corners decides the side: (0,0,0), (1,0,0), (0,1,0) gives +Z,
                // and swapping the last two gives -Z. The result must agree with the stored normal
                // of the first corner. A triangle without area gives a zero vector and fails too,
                // so the sphere may have none at its poles.
                var front = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(front, mesh.Normals![mesh.Triangles[i]]) > 0, $"{mesh.Name} triangle {i / 3} faces inwards");
            }
        }
    }
}
