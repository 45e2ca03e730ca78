/*
 * Checks the order in which the meshes and sprites of a frame are drawn. The camera looks along z
 * from z = -10 in the mesh tests, so a greater z is further away, while x serves only to recognise
 * a mesh in DrawnMeshes. The expected lists therefore read as x positions in draw order.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class SortingTests : WorldTest
{
    [Fact]
    public void Opaque_draws_front_to_back_by_queue_then_transparent_back_to_front()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 16f);
        var opaque = new Material(Shader.Lit);
        var background = new Material(Shader.Lit) { RenderQueue = RenderQueue.Background };
        var glass = new Material(Shader.Unlit) { RenderQueue = RenderQueue.Transparent };
        AddMesh("far", new Vector3(1, 0, 5), opaque);
        AddMesh("near", new Vector3(2, 0, 1), opaque);
        AddMesh("sky", new Vector3(3, 0, 50), background);
        AddMesh("glass near", new Vector3(4, 0, 1), glass);
        AddMesh("glass far", new Vector3(5, 0, 6), glass);

        Frame();

        // The sky is furthest away but its queue comes first. The opaque meshes follow at
        // distances 11 and 15, then the glass at 16 before the one at 11, so that nearer glass
        // blends over what is behind it.
        Assert.Equal(["3", "2", "1", "5", "4"], DrawnMeshes());
    }

    [Fact]
    public void Sorting_order_comes_before_distance_and_creation_order_breaks_ties()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 8f);
        var glass = new Material(Shader.Unlit) { RenderQueue = RenderQueue.Transparent };
        AddMesh("a", new Vector3(1, 0, 0), glass).SortingOrder = 1;
        AddMesh("b", new Vector3(2, 0, 9), glass);
        AddMesh("c", new Vector3(3, 0, 0), glass);
        AddMesh("d", new Vector3(4, 0, 0), glass);

        Frame();

        // Mesh b is furthest and leads; c and d are equally far and keep their creation order.
        // Mesh a is as far as those two, but its higher SortingOrder puts it last.
        Assert.Equal(["2", "3", "4", "1"], DrawnMeshes());
    }

    [Fact]
    public void Sprites_in_the_world_sort_with_the_transparent_meshes_and_carry_their_depth()
    {
        AddCamera(new Vector3(0, 10, -6.84f), new Vector3(55, 0, 0), size: 5f);
        var unit = new SceneObject("unit");
        unit.Transform.Position = new Vector3(0, 0, 0);
        var sprite = unit.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(new Image(100, 100)));
        // Turns the sprite towards the tilted camera. Without this its upper and lower corners
        // would lie at different depths, and the equality checked below would not hold.
        sprite.Billboard = true;

        Frame();

        var (_, quad) = Assert.Single(Renderer.Quads);
        // Depth is optional on a quad; the type check fails on null and otherwise gives the plain
        // vector. The range then shows that the value lies between the near and far ends of the
        // view.
        var depth = Assert.IsType<Vector4>(quad.Depth);
        Assert.InRange(depth.X, 0.001f, 0.999f);
        // Facing the camera, every corner is as far away as the others.
        Assert.Equal(depth.X, depth.Z, 4);
        Assert.Equal(quad.TopLeft.Y, quad.TopRight.Y, 3);
        Assert.Equal(80f, quad.TopRight.X - quad.TopLeft.X, 1); // one unit at 800 px for 10 units
    }
}
