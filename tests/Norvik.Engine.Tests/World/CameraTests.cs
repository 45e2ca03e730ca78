/*
 * Checks how a camera maps between world and screen, and which meshes it draws. The conversion
 * tests call the camera directly, mostly with an explicit surface of 400 by 800 pixels, so the
 * expected pixels can be worked out by hand. The drawing tests set up cameras and meshes, run one
 * Frame and read what the recording Renderer received. Meshes there are told apart by their x
 * position, which is why they are given different ones.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class CameraTests : WorldTest
{
    public static TheoryData<bool, Vector3, Vector3> Poses => new()
    {
        { true, new Vector3(0, 10, -6.84f), new Vector3(55, 0, 0) },
        { false, new Vector3(0, 10, -6.84f), new Vector3(55, 0, 0) },
        { true, new Vector3(3, 2, -10), new Vector3(0, 30, 0) },
        { false, new Vector3(-2, 5, 1), new Vector3(80, 200, 10) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_lands_on_the_same_point(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = AddCamera(position, euler, orthographic);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        foreach (var offset in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, -0.5f, 0.25f), new Vector3(-2, 1, 3) })
        {
            // The point lies 12 units ahead of the camera, and the longest offset is about 3.7
            // units, so it stays in front of the camera in all the poses.
            var world = position + forward * 12 + offset;
            var screen = camera.WorldToScreenPoint(world);
            // Getting the same point back needs the depth as well as x and y, so the whole screen
            // value is passed on. The ray below gets only x and y and is therefore checked by
            // direction, not by distance.
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} (screen {screen})");

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var towards = Vector3.Normalize(world - ray.Origin);
            // A dot product of unit vectors above 0.99999 allows an angle of about a quarter of a
            // degree, which leaves room for float rounding.
            Assert.True(Vector3.Dot(towards, ray.Direction) > 0.99999f, $"the ray through {screen} misses {world}");
        }
    }

    [Fact]
    public void An_orthographic_camera_shows_its_size_in_half_the_height_and_looks_along_its_forward_axis()
    {
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 4f); // 800 px / 8 units = 100 px per unit

        Assert.Equal(new Vector2(200, 400), camera.WorldToScreenPoint(new Vector3(0, 0, 0), 400, 800));
        // One unit right and one up from the centre (200, 400) gives (300, 300): screen y grows
        // downwards, so up subtracts. The z of 5 changes nothing, as an orthographic view does not
        // shrink with distance.
        Assert.Equal(new Vector2(300, 300), camera.WorldToScreenPoint(new Vector3(1, 1, 5), 400, 800));
        var ray = camera.ScreenPointToRay(new Vector2(300, 300), 400, 800);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(1f, ray.Origin.X, 4);
        Assert.Equal(1f, ray.Origin.Y, 4);
    }

    [Fact]
    public void A_perspective_camera_shrinks_what_is_further_away()
    {
        var camera = AddCamera(Vector3.Zero, Vector3.Zero, orthographic: false);
        camera.FieldOfView = 90; // at distance d, d units fill half the height

        var near = camera.WorldToScreenPoint(new Vector3(0, 1, 2), 400, 800);
        var far = camera.WorldToScreenPoint(new Vector3(0, 1, 4), 400, 800);

        // Half the height is 400 px. At distance 2 one unit is half of that, 200 px, and at
        // distance 4 a quarter, 100 px; both are taken from the centre at 400 because the point
        // lies above it.
        Assert.Equal(400 - 200, near.Y, 3);
        Assert.Equal(400 - 100, far.Y, 3);
    }

    [Fact]
    public void A_viewport_puts_the_view_into_its_part_of_the_surface()
    {
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        camera.Rect = new RectangleF(0.5f, 0, 0.5f, 0.5f);

        // The viewport covers x 200 to 400 and y 0 to 400, counted from the top, so its centre is
        // (300, 200). The ray through that pixel has to start on the camera's own axis again.
        Assert.Equal(new Vector2(300, 200), camera.WorldToScreenPoint(Vector3.Zero, 400, 800));
        var ray = camera.ScreenPointToRay(new Vector2(300, 200), 400, 800);
        Assert.Equal(0f, ray.Origin.X, 4);
        Assert.Equal(0f, ray.Origin.Y, 4);
    }

    [Fact]
    public void Cameras_draw_only_their_layers_and_in_depth_order()
    {
        // The name has to be given before GetMask looks it up.
        LayerMask.SetLayerName(11, "Map");
        var map = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, name: "map");
        map.CullingMask = LayerMask.GetMask("Map");
        map.Depth = 1;
        var everything = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, name: "all");
        var material = new Material(Shader.Unlit);
        AddMesh("ground", new Vector3(1, 0, 0), material, layer: 11);
        AddMesh("other", new Vector3(2, 0, 0), material, layer: 0);

        Frame();

        // The map camera is created first but has the greater depth, so its pass comes second:
        // depth decides, not creation.
        Assert.Equal(["all", "map"], Renderer.CameraPasses.Select(p => p.Camera));
        Assert.Equal(["1", "2"], Renderer.Meshes.Where(m => m.Camera == "all").Select(m => m.Draw.World.Translation.X.ToString()));
        Assert.Equal(["1"], Renderer.Meshes.Where(m => m.Camera == "map").Select(m => m.Draw.World.Translation.X.ToString()));
        Assert.Equal(11, LayerMask.NameToLayer("Map"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        _ = everything;
    }

    [Fact]
    public void A_camera_without_a_view_draws_nothing_and_its_conversions_name_it()
    {
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero, name: "flat");
        // A size of 0 leaves no area to project. Drawing skips the camera without an error, while
        // a conversion has no result to return and throws.
        camera.OrthographicSize = 0;
        AddMesh("cube", Vector3.Zero, new Material(Shader.Unlit));

        Frame();

        Assert.Empty(Renderer.CameraPasses);
        Assert.Empty(Renderer.Meshes);
        var error = Assert.Throws<InvalidOperationException>(() => camera.ScreenPointToRay(Vector2.Zero, 400, 800));
        Assert.Contains("'flat'", error.Message);
    }

    [Fact]
    public void Meshes_outside_the_view_are_culled_by_their_bounds()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 4f); // sees x in −2..2, y in −4..4
        var material = new Material(Shader.Unlit);
        AddMesh("inside", new Vector3(1, 0, 0), material);
        AddMesh("edge", new Vector3(2.4f, 0, 0), material);    // its half-unit overlaps the border
        AddMesh("outside", new Vector3(3, 0, 0), material);
        AddMesh("behind", new Vector3(0.5f, 0, -20), material); // behind the camera

        Frame();

        // The mesh at 2.4 reaches back to 1.9 and is kept; the one at 3 begins at 2.5, past the
        // border at 2. Sorting the names keeps the draw order out of this check.
        Assert.Equal(["1", "2.4"], DrawnMeshes().Order());
    }
}
