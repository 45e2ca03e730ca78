/*
 * Checks that an image survives encoding to PNG and decoding again, that other bytes give null,
 * and that a texture lets go of its RendererData. The class does not derive from EngineTest, so it
 * sets up no host of its own.
 */
namespace Norvik.Engine.Tests;

public class ImageCodecTests
{
    [Fact]
    public void A_png_is_decoded_in_memory_without_a_window()
    {
        var image = new Image(3, 2);
        image.SetPixel(0, 0, Color.Red);
        // Four different channel values in the corner opposite the red pixel, so swapped channels,
        // a lost alpha or a flipped image would show in the comparison.
        image.SetPixel(2, 1, Color.FromBytes(1, 2, 3, 128));

        var texture = Texture2D.FromEncoded(ImageCodec.EncodePng(image), "tiny");

        Assert.NotNull(texture);
        Assert.Equal((3, 2, "tiny"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(image.Pixels, texture.Image.Pixels);
        Assert.Null(texture.RendererData);
    }

    /// <summary>
    /// The last case begins like a PNG signature but goes wrong after four bytes, so matching those
    /// letters alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 9, 9 })]
    public void Bytes_that_are_not_an_image_give_null(byte[] bytes) => Assert.Null(Texture2D.FromEncoded(bytes));

    [Fact]
    public void Applying_changes_and_disposing_release_the_renderer_copy()
    {
        var texture = new Texture2D(new Image(1, 1));
        var copy = new DisposeProbe();
        texture.RendererData = copy;
        int version = texture.Version;
        texture.Apply();
        Assert.NotEqual(version, texture.Version);
        texture.Dispose();
        Assert.True(copy.Disposed);
        Assert.Null(texture.RendererData);
    }

    private sealed class DisposeProbe : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
