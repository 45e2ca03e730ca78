/*
 * Draws small scenes in the real raylib window and checks pixels of the captured frame against
 * colours worked out by hand. A test builds its scene with AddCamera and AddMesh, whose objects
 * join the active scene just by being constructed, then calls Capture, which steps the host by one
 * frame and hands back the picture. The scene and the ambient light are process-wide and the
 * window is shared through the collection, so the constructor and Dispose both clear the world
 * around each test. Expected positions follow from the 200x200 window, with y counted from the
 * top, and from the camera's size.
 */
using System.Numerics;

namespace Norvik.Engine.WindowTests;

/// <summary>What the GPU path of the world layer puts on the screen, checked at pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldRenderingTests : IDisposable
{
    private readonly WindowFixture _window;

    /// <summary>
    /// Clears before the test as well as after it, since leftovers of another user of the window
    /// would show up in the picture.
    /// </summary>
    public WorldRenderingTests(WindowFixture window)
    {
        _window = window;
        window.Clear();
    }

    public void Dispose() => _window.Clear();

    /// <summary>
    /// The size is half the visible height in world units: 2 fits 4 units into 200 rows, so 50 px
    /// per unit, and a camera on the z axis puts the world origin at pixel (100, 100). The black
    /// background gives uncovered pixels a known colour.
    /// </summary>
    private static Camera AddCamera(Vector3 position, Vector3 euler, float size = 2f)
    {
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// Without a mesh the object is a unit cube, 50 px wide under the default camera size.
    /// </summary>
    private static MeshRenderer AddMesh(Vector3 position, Material material, Mesh? mesh = null)
    {
        var obj = new SceneObject("mesh");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? MeshPrimitives.Box(Vector3.One);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// Unlit keeps the ambient light and the sun out of the result, so the material's colour is the
    /// exact colour to expect at the pixel.
    /// </summary>
    private static Material Unlit(Color color) => new(Shader.Unlit) { Color = color };

    /// <summary>
    /// Takes the largest difference of the three colour channels and ignores alpha. The tolerance
    /// of 0.03 is between 7 and 8 steps of an 8-bit channel, which absorbs rounding: 0.5 stored as
    /// 128/255 reads back as 0.502 and passes.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string where)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.03f, $"{where}: expected {expected}, got {actual}");
    }

    [Fact]
    public void An_unlit_cube_covers_its_part_of_the_screen_and_nothing_else()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero); // 50 px per unit
        AddMesh(Vector3.Zero, Unlit(Color.Red));

        var shot = _window.Capture();

        // The cube spans half a unit, 25 px, either side of the centre, so it fills 75 to 125 on
        // both axes. The samples stay 3 px or more away from the edges, where rasterisation could
        // go either way.
        AssertNear(Color.Red, shot.GetPixel(100, 100), "centre");
        AssertNear(Color.Red, shot.GetPixel(78, 122), "inside the corner");
        AssertNear(Color.Black, shot.GetPixel(70, 100), "left of the cube");
        AssertNear(Color.Black, shot.GetPixel(100, 130), "below the cube");
    }

    [Fact]
    public void The_lit_shader_adds_the_sun_to_the_ambient_light_by_facing()
    {
        // Replaces the ambient light that Clear sets, so that the sum below has round numbers;
        // Dispose puts the usual value back.
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new SceneObject("sun");
        sun.Transform.EulerAngles = new Vector3(90, 0, 0); // shining straight down
        sun.AddComponent<Light>().Intensity = 0.5f;
        AddCamera(new Vector3(0, 10, 0), new Vector3(90, 0, 0)); // looking down at the ground
        var ground = new Material(Shader.Lit) { Color = new Color(1, 0.5f, 0) };
        AddMesh(Vector3.Zero, ground, MeshPrimitives.Plane(new Vector2(10, 10)));

        var shot = _window.Capture();

        // The sun meets the ground head-on, so its full intensity counts: 0.2 ambient + 0.5 sun =
        // 0.7, times the ground colour (1, 0.5, 0) gives (0.7, 0.35, 0).
        AssertNear(new Color(0.7f, 0.35f, 0), shot.GetPixel(100, 100), "lit ground");
    }

    [Fact]
    public void Instanced_renderers_draw_with_their_own_colours_in_one_call()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // One material for all four boxes: the colours may come only from the property blocks, and
        // a block that leaked into the material would tint the fourth box.
        var shared = new Material(Shader.Unlit) { EnableInstancing = true };
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        for (int i = 0; i < 3; i++)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorProperty, colours[i]);
            // x runs over -1, 0 and 1, which lands on pixel columns 50, 100 and 150. Half-unit
            // boxes are 25 px wide and leave gaps between neighbours.
            AddMesh(new Vector3(i - 1, 0, 0), shared, MeshPrimitives.Box(new Vector3(0.5f))).SetPropertyBlock(block);
        }
        // One unit up is 50 rows higher, at pixel row 50. It has no block, so it shows what the
        // shared material itself holds.
        AddMesh(new Vector3(0, 1, 0), shared, MeshPrimitives.Box(new Vector3(0.5f)));

        var shot = _window.Capture();

        AssertNear(Color.Red, shot.GetPixel(50, 100), "left");
        AssertNear(Color.Green, shot.GetPixel(100, 100), "middle");
        AssertNear(Color.Blue, shot.GetPixel(150, 100), "right");
        AssertNear(Color.White, shot.GetPixel(100, 50), "no block: the material's colour");
    }

    [Fact]
    public void A_world_sprite_hides_behind_a_mesh_in_front_of_it_and_covers_one_behind()
    {
        // The camera looks along +z from -10, so a smaller z is nearer: left mesh at 0, sprite at
        // 2, right mesh at 5.
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        AddMesh(new Vector3(-1, 0, 0), Unlit(Color.Red));
        AddMesh(new Vector3(1, 0, 5), Unlit(Color.Red));
        var white = new Texture2D(new Image(100, 50));
        // The sprite is blue in spite of the variable's name, to stand out from the red meshes on
        // both sides.
        white.Image.Fill(Color.Blue);
        var obj = new SceneObject("sprite");
        obj.Transform.Position = new Vector3(0, 0, 2);
        // Widened threefold so that the one sprite reaches across both meshes, and a single frame
        // tests both depth orders.
        obj.Transform.LocalScale = new Vector3(3, 1, 1);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(white);

        var shot = _window.Capture();

        AssertNear(Color.Red, shot.GetPixel(50, 100), "mesh in front of the sprite");
        AssertNear(Color.Blue, shot.GetPixel(150, 100), "sprite in front of the mesh");
    }

    [Fact]
    public void A_world_text_draws_over_the_world_and_its_sprites()
    {
        // Pitched down by 55 degrees, the view axis meets the ground near z = 0.16 (10 / tan 55°
        // is about 7.0), so the label at the origin appears close to the middle of the screen.
        AddCamera(new Vector3(0, 10, -6.84f), new Vector3(55, 0, 0), size: 2f);
        var ground = new Material(Shader.Lit) { EnableInstancing = true };
        var tile = MeshPrimitives.Plane(new Vector2(5, 10));
        AddMesh(new Vector3(-2.5f, 0, 0), ground, tile);
        AddMesh(new Vector3(2.5f, 0, 0), ground, tile);
        var unit = new SceneObject("unit");
        // Along the view axis this lies about 12.2 units from the camera and the label about 11.7.
        unit.Transform.Position = new Vector3(1.5f, 0.3f, 0.5f); // further away: drawn first
        var sprite = unit.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(new Image(20, 20)));
        sprite.Billboard = true;
        // The label keeps its default sorting order while the sprite is given 10, so the two kinds
        // of renderer meet with different orders.
        sprite.SortingOrder = 10;
        var obj = new SceneObject("label");
        obj.Transform.Position = new Vector3(0, 0.5f, 0);
        var text = obj.AddComponent<TextRenderer>();
        text.Text = "MMMM";
        text.FontSize = 0.5f;

        var shot = _window.Capture();

        // Counts bright pixels around the centre instead of testing fixed ones, so the exact glyph
        // shapes don't matter. The scene has no light, and the ambient green of 0.37 leaves the
        // ground well under the 0.8 threshold.
        int white = 0;
        for (int y = 60; y < 140; y++)
            for (int x = 40; x < 160; x++)
                if (shot.GetPixel(x, y).G > 0.8f)
                    white++;
        Assert.True(white > 100, $"{white} text pixels");
    }

    [Fact]
    public void A_camera_draws_into_a_render_texture_that_a_blit_puts_on_the_screen_through_a_material()
    {
        var target = new RenderTexture(64, 32, depthBits: 32, RenderTextureFormat.ARGB32);
        var offscreen = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 1f);
        offscreen.TargetTexture = target;
        offscreen.BackgroundColor = Color.Blue;
        // The lower depth makes this camera draw before the screen camera, whose blit reads the
        // texture in the same frame.
        offscreen.Depth = -1;
        // Size 1 shows 2 units over the 32 rows, 16 px per unit. The box covers y from 0 to 1,
        // which is rows 0 to 15, and is wider than the view.
        AddMesh(new Vector3(0, 0.5f, 0), Unlit(Color.Red), MeshPrimitives.Box(new Vector3(10, 1, 1))); // the top half red

        var screen = AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // An empty mask keeps the red box out of this camera's own picture, so what reaches the
        // screen can only come from the blit.
        screen.CullingMask = 0;
        var half = new Material(Shader.Blit) { Color = new Color(0.5f, 0.5f, 0.5f) };
        // Ignores the camera's own source picture and stretches the 64x32 target over the screen,
        // halving each colour on the way. A flip in the blit would swap the two screen samples
        // below.
        screen.PostProcess = (source, destination) => Graphics.Blit(target, destination, half);

        var shot = _window.Capture();
        var pixels = target.ReadPixels()!;

        AssertNear(Color.Red, pixels.GetPixel(32, 4), "top of the texture");
        AssertNear(Color.Blue, pixels.GetPixel(32, 28), "bottom of the texture");
        AssertNear(new Color(0.5f, 0, 0), shot.GetPixel(100, 20), "top of the screen");
        AssertNear(new Color(0, 0, 0.5f), shot.GetPixel(100, 180), "bottom of the screen");
    }

    /// <summary>
    /// Compares only the red channel, the one that R8 has too. The box again fills the upper half,
    /// rows 0 to 15 of 32, so the samples at rows 4 and 28 also catch a readback that is upside
    /// down.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureFormat.ARGB32, 0)]
    [InlineData(RenderTextureFormat.ARGBHalf, 16)]
    [InlineData(RenderTextureFormat.ARGBFloat, 24)]
    [InlineData(RenderTextureFormat.R8, 32)]
    public void Every_colour_format_and_depth_can_be_drawn_into_and_read_back(RenderTextureFormat format, int depthBits)
    {
        var target = new RenderTexture(32, 32, depthBits, format);
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 1f);
        camera.TargetTexture = target;
        AddMesh(new Vector3(0, 0.5f, 0), Unlit(Color.Red), MeshPrimitives.Box(new Vector3(10, 1, 1)));

        // The returned picture is not needed; the call is there to step the frame that fills the
        // target.
        _window.Capture();
        var pixels = target.ReadPixels()!;

        Assert.True(pixels.GetPixel(16, 4).R > 0.9f, $"{format}: the top is {pixels.GetPixel(16, 4)}");
        Assert.True(pixels.GetPixel(16, 28).R < 0.1f, $"{format}: the bottom is {pixels.GetPixel(16, 28)}");
    }

    /// <summary>A shader of our own: the keyword RED picks the colour; otherwise an array of vectors and a matrix of an array do.</summary>
    private static readonly Shader Probe = new("Test/Probe", Shader.Unlit.VertexSource, """
        #version 330
        uniform vec4 _Tints[3];
        uniform mat4 _Moves[2];
        out vec4 finalColor;
        void main()
        {
        #ifdef RED
            finalColor = vec4(1.0, 0.0, 0.0, 1.0);
        #else
            // Row-vector matrices arrive as GLSL wants them: the translation in the last column.
            finalColor = vec4(_Tints[2].rgb * (_Moves[1] * vec4(0.0, 0.0, 0.0, 1.0)).x, 1.0);
        #endif
        }
        """);

    /// <summary>
    /// Without the keyword the probe gives _Tints[2] times the x translation of _Moves[1]: (0, 1,
    /// 0) * 0.5 = (0, 0.5, 0). The other elements are zero vectors and an identity matrix, so a
    /// wrong index, or a matrix passed the wrong way round, yields black.
    /// </summary>
    [Fact]
    public void Keywords_pick_a_variant_and_arrays_of_vectors_and_matrices_reach_the_shader()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var plain = new Material(Probe, "plain");
        plain.SetVectorArray("_Tints", [Vector4.Zero, Vector4.Zero, new Vector4(0, 1, 0, 1)]);
        plain.SetMatrixArray("_Moves", [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0.5f, 0, 0)]);
        // The copy takes over the arrays, and the keyword is set on the copy alone; the left cube
        // staying green shows that the two materials don't share keywords.
        var red = new Material(plain);
        red.EnableKeyword("RED");
        AddMesh(new Vector3(-1, 0, 0), plain);
        AddMesh(new Vector3(1, 0, 0), red);

        var shot = _window.Capture();

        AssertNear(new Color(0, 0.5f, 0), shot.GetPixel(50, 100), "without the keyword");
        AssertNear(Color.Red, shot.GetPixel(150, 100), "with the keyword");
    }

    [Fact]
    public void A_shader_that_does_not_compile_is_reported_by_name_and_draws_magenta()
    {
        var errors = new List<string>();
        void Listen(string message, string stack, LogType type)
        {
            if (type == LogType.Error)
                errors.Add(message);
        }
        // Subscribed before the frame is drawn, and removed in the finally block because the
        // static event outlives this test and would keep calling the listener.
        EngineLog.MessageReceivedThreaded += Listen;
        try
        {
            AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
            var broken = new Shader("Test/Broken", Shader.Unlit.VertexSource, "#version 330\nvoid main() { this is not glsl }");
            AddMesh(Vector3.Zero, new Material(broken, "broken"));

            var shot = _window.Capture();

            AssertNear(new Color(1, 0, 1), shot.GetPixel(100, 100), "the error shader");
            // The message has to name both the shader and the material. The comparison is
            // case-sensitive and includes the quotes, so 'Test/Broken' cannot pass for 'broken'.
            Assert.Contains(errors, e => e.Contains("'Test/Broken'") && e.Contains("'broken'"));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= Listen;
        }
    }
}
