/*
 * Checks ray casts against box, sphere and flat colliders. Add places a collider on a layer, and
 * most tests cast the shared ray Down, which starts at y = 10, so a hit's distance is 10 minus the
 * height of the surface. No Frame is run between a change and a cast: Physics has to see moved,
 * resized and deactivated colliders at the next call. The last test compares its answers with a
 * plain loop over the boxes.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class PhysicsTests : WorldTest
{
    private static T Add<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<T>();
    }

    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void The_nearest_hit_on_the_masked_layers_wins()
    {
        Add<BoxCollider>("roof", new Vector3(0, 5, 0), layer: 14);
        var ground = Add<BoxCollider>("ground", Vector3.Zero, layer: 11);
        ground.Size = new Vector3(100, 1, 100);
        Add<SphereCollider>("ignored", new Vector3(0, 7, 0), layer: 2);

        Assert.True(Physics.Raycast(Down, out var hit, 5000, 1 << 11));
        // The ground is 1 high and centred on 0, so its top is at 0.5 and the distance 9.5. The
        // roof is nearer but not in the mask.
        Assert.Equal(("ground", 9.5f), (hit.Collider.SceneObject.Name, hit.Distance));
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(new Vector3(0, 0.5f, 0), hit.Point);

        Assert.True(Physics.Raycast(Down, out hit, 5000, (1 << 11) | (1 << 14)));
        Assert.Equal("roof", hit.Collider.SceneObject.Name);
        Assert.True(Physics.Raycast(Down, out hit));
        Assert.Equal("roof", hit.Collider.SceneObject.Name); // "Ignore Raycast" is left out by default
        // The roof's top at 5.5 is 4.5 away, just beyond the limit of 4.
        Assert.False(Physics.Raycast(Down, out _, 4, (1 << 11) | (1 << 14)));
    }

    [Fact]
    public void All_hits_come_nearest_first_from_every_shape()
    {
        Add<BoxCollider>("box", new Vector3(0, 2, 0));
        Add<SphereCollider>("sphere", new Vector3(0, 6, 0)).Radius = 1;
        var flat = Add<BoxCollider2D>("flat", new Vector3(0, 4, 0));
        flat.Transform.EulerAngles = new Vector3(90, 0, 0); // the rectangle lies on the ground plane

        var hits = Physics.RaycastAll(Down, 100, LayerMask.Everything);

        // The colliders were added in another order, so this one comes from sorting by distance:
        // the sphere's top at 7, the rectangle at 4 and the box's top at 2.5 give 3, 6 and 7.5.
        Assert.Equal(["sphere", "flat", "box"], hits.Select(h => h.Collider.SceneObject.Name));
        Assert.Equal([3f, 6f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Moved_turned_and_scaled_colliders_are_found_where_they_are_now()
    {
        var box = Add<BoxCollider>("box", new Vector3(50, 0, 0));
        // Casting before the move matters: the box has been found at its old place once, so a
        // position remembered from then would make the later casts fail.
        Assert.True(Physics.Raycast(new Ray(new Vector3(50, 10, 0), -Vector3.UnitY), out var there));
        Assert.Equal(new Vector3(50, 0.5f, 0), there.Point);
        Assert.False(Physics.Raycast(Down, out _));

        box.Transform.Position = Vector3.Zero;
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        Assert.True(Physics.Raycast(Down, out var hit));
        // Scaled to a height of 4 the box reaches up to 2, so the distance is 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 4);

        box.Transform.EulerAngles = new Vector3(0, 0, 90); // now 4 wide and 1 high
        Assert.True(Physics.Raycast(Down, out hit));
        Assert.Equal(9.5f, hit.Distance, 4);

        box.Size = new Vector3(1, 1, 0.001f);
        // Only the return value is checked: the box is now very thin along z, but the ray runs
        // through its middle at z = 0.
        Assert.True(Physics.Raycast(Down, out _));
        box.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(Down, out _));
    }

    [Fact]
    public void Zero_length_rays_and_distances_that_are_not_positive_hit_nothing()
    {
        Add<BoxCollider>("box", Vector3.Zero);
        var zero = new Ray(new Vector3(0, 0, -5), Vector3.Zero);
        Assert.False(zero.IsValid);
        Assert.False(Physics.Raycast(zero, out _));
        Assert.Empty(Physics.RaycastAll(zero));
        // The box stands right in the ray's way, 4.5 units ahead, so only the distance of 0 can
        // prevent the hit.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _, 0));
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, -5), Vector3.UnitZ), out _));
    }

    [Fact]
    public void The_broad_phase_finds_the_same_boxes_as_a_loop_over_all_of_them()
    {
        var boxes = new List<BoxCollider>();
        // Makes 1600 unit boxes side by side at heights 0 to 4, spread over layers 0 to 2, so that
        // near misses, hidden boxes and masked ones all occur.
        for (int x = 0; x < 40; x++)
            for (int z = 0; z < 40; z++)
                boxes.Add(Add<BoxCollider>($"{x},{z}", new Vector3(x, (x * 7 + z * 3) % 5, z), layer: (x + z) % 3));
        // The fixed seed repeats the same 300 rays, so a failure can be reproduced.
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var ray = new Ray(new Vector3(random.NextSingle() * 40, 20, random.NextSingle() * 40),
                new Vector3(random.NextSingle() - 0.5f, -1, random.NextSingle() - 0.5f));
            int mask = 1 << random.Next(3);
            BoxCollider? expected = null;
            float best = float.PositiveInfinity;
            foreach (var box in boxes)
            {
                if (LayerMask.Contains(mask, box.SceneObject.Layer) && box.Raycast(ray, 5000, out var h) && h.Distance < best)
                    (expected, best) = (box, h.Distance);
            }
            bool found = Physics.Raycast(ray, out var hit, 5000, mask);
            Assert.Equal(expected is not null, found);
            if (found)
                Assert.Equal(best, hit.Distance, 4);
        }
    }
}
