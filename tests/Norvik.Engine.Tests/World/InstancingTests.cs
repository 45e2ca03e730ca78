/*
 * Checks when renderers are gathered into one instanced draw and when they are not. The tests add
 * many renderers, run one Frame and compare the recorded Batches with the meshes drawn singly. The
 * camera's size is chosen large enough to have them all in view, since a culled mesh would change
 * the counts.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class InstancingTests : WorldTest
{
    [Fact]
    public void Renderers_sharing_mesh_and_instancing_material_draw_in_one_call_with_their_own_colours()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 100f);
        var material = new Material(Shader.Lit, "troops") { EnableInstancing = true };
        material.Color = Color.Gray;
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        for (int i = 0; i < 30; i++)
        {
            var renderer = AddMesh($"t{i}", new Vector3(i, 0, 0), material);
            // Only the first three get a colour of their own; the fourth shows that a renderer
            // without a block takes the material's grey, 0.5 per channel.
            if (i < colours.Length)
            {
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, colours[i]);
                renderer.SetPropertyBlock(block);
            }
        }
        var alone = new Material(Shader.Lit, "castle");
        AddMesh("castle", new Vector3(-1, 0, 0), alone);

        Frame();

        var (_, batch) = Assert.Single(Renderer.Batches);
        Assert.Equal(30, batch.Count);
        Assert.Equal([new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1), new Vector4(0, 0, 1, 1), new Vector4(0.5f, 0.5f, 0.5f, 1)],
            Enumerable.Range(0, 4).Select(i => batch.AttributeOf(i, 0)));
        Assert.Equal(new Vector3(4, 0, 0), batch.Worlds[4].Translation);
        Assert.Equal(["-1"], DrawnMeshes());
        // One call for the batch of 30 and one for the castle, whose material does not enable
        // instancing.
        Assert.Equal(2, Host.Loop.Drawing.DrawCalls);
    }

    [Fact]
    public void A_block_with_values_that_do_not_travel_per_instance_draws_its_renderer_alone()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 100f);
        var material = new Material(Shader.Lit) { EnableInstancing = true };
        AddMesh("a", new Vector3(1, 0, 0), material);
        var odd = AddMesh("b", new Vector3(2, 0, 0), material);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Glow", 1);
        odd.SetPropertyBlock(block);
        AddMesh("c", new Vector3(3, 0, 0), material);

        Frame();

        // The odd renderer stands between the two others, yet they still share one batch: it is
        // taken out without splitting them.
        Assert.Equal(2, Assert.Single(Renderer.Batches).Batch.Count);
        Assert.Equal(["2"], DrawnMeshes());
    }

    [Fact]
    public void A_hundred_thousand_renderers_are_split_into_full_batches()
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero, size: 400f);
        var material = new Material(Shader.Unlit) { EnableInstancing = true };
        // Spreads the meshes over x from -150 to 149 and y from -167 to 166; the whole-number
        // division starts a new row after 300.
        for (int i = 0; i < 100_000; i++)
            AddMesh("m", new Vector3(i % 300 - 150, i / 300 - 167, 0), material);

        Frame();

        var counts = Renderer.Batches.Select(b => b.Batch.Count).ToArray();
        Assert.Equal(100_000, counts.Sum());
        Assert.All(counts, c => Assert.InRange(c, 1, InstanceBatch.MaxInstances));
        // This is the division rounded up, the fewest batches that can hold all the instances.
        // Together with the upper limit above it rules out batches split too early.
        Assert.Equal((100_000 + InstanceBatch.MaxInstances - 1) / InstanceBatch.MaxInstances, counts.Length);
    }
}
