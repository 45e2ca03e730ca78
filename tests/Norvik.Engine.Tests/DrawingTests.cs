/*
 * Checks how the engine turns cameras, sprites and text into draw calls, from world units down to
 * the pixels of a captured frame. The drawing tests build scene objects through AddCamera and
 * AddSprite, run a frame with the host's Step, then read the quads the headless renderer recorded
 * or a component's WasDrawn. Their expected positions rest on one scale: a 400 x 800 surface and a
 * camera of size 4 give 100 pixels per unit, with the world origin at pixel (200, 400). A capture
 * has to be requested before the Step that draws it.
 */
using System.Numerics;

namespace Norvik.Engine.Tests;

public class DrawingTests : IDisposable
{
    private readonly HeadlessRenderer _renderer = new(400, 800);
    private readonly EngineHost _host;

    public DrawingTests()
    {
        _host = new EngineHost(new EngineHostOptions { Renderer = _renderer });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A camera that matches the height (the 400 x 800 test surface is narrower than the design).</summary>
    private static Camera AddCamera(string name = "Main Camera", float size = 4f)
    {
        var obj = new SceneObject(name) { Tag = Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        // Zero turns off the fit to a design width, so the height alone sets the scale: 800 / (2 *
        // 4) = 100 pixels per unit.
        camera.DesignAspect = 0;
        return camera;
    }

    private static Texture2D Checker(int width = 20, int height = 10) => new(new Image(width, height));

    private static SpriteRenderer AddSprite(string name, Vector3 position, int order = 0, Sprite? sprite = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        // A default sprite is 100 x 100 texture pixels, or 1 x 1 unit, and gets a texture of its
        // own, which lets the sorting test tell sprites apart by texture.
        renderer.Sprite = sprite ?? Sprite.Create(Checker(100, 100));
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void The_camera_maps_world_units_to_pixels_with_y_up()
    {
        var camera = AddCamera(size: 4f); // 800 px high / 8 units = 100 px per unit
        camera.Transform.Position = new Vector3(1, 1, -10);

        // The camera's own position lands on the screen centre (250, 400); one unit right and up
        // adds 100 to x and takes 100 from y, since pixel rows count downwards.
        Assert.Equal(new Vector2(250, 400), camera.WorldToScreenPoint(new Vector3(1, 1, 0), 500, 800));
        Assert.Equal(new Vector2(350, 300), camera.WorldToScreenPoint(new Vector3(2, 2, 0), 500, 800));
        var back = camera.ScreenToWorldPoint(new Vector2(350, 300), 500, 800);
        Assert.Equal(new Vector3(2, 2, 0), back);
    }

    /// <summary>
    /// Size 6.67 is half the view height, so 13.34 units fill the design height and 13.34 * 750 /
    /// 1334 = 7.5 units its width. The smaller scale wins: 300 x 1334 gives min(300 / 7.5, 1334 /
    /// 13.34) = 40, while a zero aspect gives 100 there.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 100)]  // the design screen
    [InlineData(1000, 500, 37.48)] // wider: the design height fills the height
    [InlineData(300, 1334, 40)]    // narrower: the design width fills the width
    public void The_camera_follows_the_screen_match_rule(int width, int height, double pixelsPerUnit)
    {
        var camera = AddCamera(size: 6.67f);
        camera.DesignAspect = 750f / 1334f;
        Assert.Equal(pixelsPerUnit, camera.PixelsPerUnit(width, height), 0.01);
        camera.DesignAspect = 0;
        Assert.Equal(height / 13.34, camera.PixelsPerUnit(width, height), 0.01);
    }

    [Fact]
    public void A_sprite_is_drawn_as_a_quad_around_its_pivot_with_its_texture_region()
    {
        AddCamera();
        var texture = Checker(200, 100);
        var sprite = Sprite.Create(texture, new RectangleF(100, 0, 100, 50), new Vector2(0, 0));
        AddSprite("s", new Vector3(0, 0, 0), sprite: sprite);

        _host.Step(0.02);

        var (drawn, quad) = Assert.Single(_renderer.Quads);
        Assert.Same(texture, drawn);
        // 100 x 50 texture pixels = 1 x 0.5 units = 100 x 50 screen pixels, bottom-left corner at the centre.
        Assert.Equal(new Vector2(200, 350), quad.TopLeft);
        Assert.Equal(new Vector2(300, 400), quad.BottomRight);
        // The region starts at x 100 of 200 and covers the upper half of the texture, so u runs
        // from 0.5 to 1 and v from 0 to 0.5, counted from the top.
        Assert.Equal(new Vector2(0.5f, 0f), quad.UvTopLeft);
        Assert.Equal(new Vector2(1f, 0.5f), quad.UvBottomRight);
    }

    [Fact]
    public void Sprites_follow_their_parents_rotation_and_flip()
    {
        AddCamera();
        var parent = new SceneObject("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = AddSprite("child", new Vector3(1, 0, 0));
        // Passing false keeps the local offset (1, 0, 0), which the parent's 90 degree turn
        // carries to (0, 1, 0) in the world, pixel (200, 300).
        child.Transform.SetParent(parent.Transform, false);
        child.FlipX = true;

        _host.Step(0.02);

        var quad = Assert.Single(_renderer.Quads).Quad;
        // The mean of opposite corners is the centre whatever the rotation. The flip shows in the
        // UVs instead: the first corner reads u = 1, not 0.
        var centre = (quad.TopLeft + quad.BottomRight) / 2;
        Assert.True(Vector2.Distance(new Vector2(200, 300), centre) < 0.01f, $"centre {centre}");
        Assert.Equal(1f, quad.UvTopLeft.X);
    }

    [Fact]
    public void Renderers_draw_by_sorting_order_then_creation_and_cameras_skip_other_layers()
    {
        // Clears bit 5 of the mask, so this camera skips the sprite that is moved to layer 5
        // below.
        AddCamera().CullingMask = ~(1 << 5);
        var front = AddSprite("front", Vector3.Zero, order: 10);
        var back = AddSprite("back", Vector3.Zero, order: -1);
        var middleA = AddSprite("middleA", Vector3.Zero);
        var middleB = AddSprite("middleB", Vector3.Zero);
        var hidden = AddSprite("hidden", Vector3.Zero);
        hidden.SceneObject.Layer = 5;
        var inactive = AddSprite("inactive", Vector3.Zero);
        inactive.SceneObject.SetActive(false);

        _host.Step(0.02);

        var order = _renderer.Quads.Select(q => q.Texture).ToList();
        Assert.Equal([back.Sprite!.Texture, middleA.Sprite!.Texture, middleB.Sprite!.Texture, front.Sprite!.Texture], order);
        Assert.False(hidden.WasDrawn);
        Assert.False(inactive.WasDrawn);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera_and_text_renderers_draw_their_text()
    {
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        text.Text = "hello";
        _host.Step(0.02);
        Assert.False(text.WasDrawn);

        AddCamera();
        _host.Step(0.02);
        Assert.True(text.WasDrawn);
        Assert.Equal("hello", string.Concat(text.Lines!.Single().Elements.Select(e => (char)e.Codepoint)));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first()
    {
        Assert.Null(Camera.Main);
        var plain = new SceneObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var tagged = AddCamera();
        Assert.Same(tagged, Camera.Main);
        // A disabled camera drops out of the choice even when tagged, so the untagged one takes
        // over again.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void Overlays_draw_after_the_cameras()
    {
        AddCamera();
        AddSprite("s", Vector3.Zero);
        // Stays -1 if the overlay never runs, which keeps that case apart from an overlay that ran
        // before the sprite's quad was recorded (0).
        int quadsBeforeOverlay = -1;
        _host.Loop.OverlayDrawers.Add(r => quadsBeforeOverlay = ((HeadlessRenderer)r).Quads.Count);
        _host.Step(0.02);
        Assert.Equal(1, quadsBeforeOverlay);
    }

    [Fact]
    public void A_capture_of_a_headless_frame_has_the_background_colour()
    {
        AddCamera().BackgroundColor = Color.FromBytes(10, 20, 30);
        Image? shot = null;
        // The callback fills shot during the Step below, so the request has to come first.
        _renderer.CaptureNextFrame(image => shot = image);
        _host.Step(0.02);
        Assert.Equal((400, 800), (shot!.Width, shot.Height));
        Assert.Equal(Color.FromBytes(10, 20, 30), shot.GetPixel(399, 799));
    }

    [Fact]
    public void A_captured_headless_frame_shows_the_sprites_in_their_order()
    {
        AddCamera().BackgroundColor = Color.Black;
        var red = new Image(100, 100);
        red.Fill(Color.Red);
        var blue = new Image(100, 100);
        blue.Fill(new Color(0, 0, 1, 0.5f));
        AddSprite("red", Vector3.Zero, sprite: Sprite.Create(new Texture2D(red)));
        AddSprite("blue", new Vector3(0.5f, 0, 0), order: 1, sprite: Sprite.Create(new Texture2D(blue)));
        Image? shot = null;
        _renderer.CaptureNextFrame(image => shot = image);

        _host.Step(0.02);

        // 100 px per unit: red covers x 150..249, half-transparent blue x 200..299, y 350..449.
        Assert.Equal(Color.Red, shot!.GetPixel(160, 400));
        // Order 1 puts blue on top: at half alpha it leaves 127 of the red and adds 128 blue, and
        // over black it gives the 128 blue alone.
        Assert.Equal(Color.FromBytes(127, 0, 128), shot.GetPixel(220, 400));
        Assert.Equal(Color.FromBytes(0, 0, 128), shot.GetPixel(280, 400));
        Assert.Equal(Color.Black, shot.GetPixel(100, 400));
        // Row 300 lies above both sprites, whose rows start at 350, so the background shows.
        Assert.Equal(Color.Black, shot.GetPixel(220, 300));
    }

    [Fact]
    public void Sprites_need_a_region_inside_their_texture()
    {
        var texture = Checker(10, 10);
        // The first region would end at x = 15 in a texture 10 wide; the second lies inside it but
        // has no width.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new RectangleF(5, 5, 10, 2), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new RectangleF(0, 0, 0, 2), Vector2.Zero));
        Assert.Equal(new Vector2(0.1f, 0.1f), Sprite.Create(texture).Size);
    }
}
