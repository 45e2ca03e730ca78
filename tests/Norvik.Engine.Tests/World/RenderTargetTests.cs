/*
 * Checks where a camera's picture goes: into its target texture, or through a post-process to the
 * screen. The recorded camera passes and blits tell which texture was drawn into and in what order
 * it was handed on; no pixels are compared.
 */
using System.Numerics;

namespace Norvik.Engine.Tests.World;

public class RenderTargetTests : WorldTest
{
    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it()
    {
        var target = new RenderTexture(256, 128, depthBits: 32, RenderTextureFormat.ARGBHalf) { FilterMode = FilterMode.Point };
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        camera.TargetTexture = target;
        camera.Rect = new RectangleF(0, 0, 0.5f, 1);
        AddMesh("cube", Vector3.Zero, new Material(Shader.Unlit));

        Frame();

        var pass = Assert.Single(Renderer.CameraPasses);
        Assert.Same(target, pass.Target);
        // The viewport is half of the texture's width, 256 / 2 = 128, so Rect is applied to the
        // target's size and not to the screen's.
        Assert.Equal(new RectangleF(0, 0, 128, 128), pass.Viewport);
        Assert.True(target.HasStencil);
        Assert.Null(target.ReadPixels()); // headless keeps no pixels
    }

    [Fact]
    public void A_post_process_gets_the_view_in_a_texture_and_blits_it_to_the_screen()
    {
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var tint = new Material(Shader.Blit, "tint");
        RenderTexture? seen = null;
        camera.PostProcess = (source, destination) =>
        {
            // Keeps the source so that it can be compared with the pass below: the camera must
            // have drawn into the very texture the callback received.
            seen = source;
            Graphics.Blit(source, destination, tint);
        };

        Frame();

        var pass = Assert.Single(Renderer.CameraPasses);
        Assert.NotNull(seen);
        Assert.Same(seen, pass.Target);
        Assert.Equal((400, 800), (seen!.Width, seen.Height));
        var blit = Assert.Single(Renderer.Blits);
        // A null destination stands for the screen. A blit from a texture to itself is refused, as
        // the next line shows.
        Assert.Equal((seen, (RenderTexture?)null, tint), (blit.Source, blit.Destination, blit.Material));
        Assert.Throws<ArgumentException>(() => Graphics.Blit(seen, seen));
    }

    [Theory]
    [InlineData(0, 10, 24)]
    [InlineData(10, 10, 8)]
    [InlineData(20000, 10, 24)]
    public void Render_textures_refuse_sizes_and_depths_they_cannot_have(int width, int height, int depth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height, depth));
    }
}
