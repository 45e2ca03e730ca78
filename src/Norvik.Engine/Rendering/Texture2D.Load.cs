namespace Norvik.Engine;

public sealed partial class Texture2D
{
    /// <summary>A texture from PNG or JPG bytes, decoded in memory (no window needed), or null when they are not an image.</summary>
    public static Texture2D? FromEncoded(ReadOnlySpan<byte> bytes, string name = "") =>
        ImageCodec.Decode(bytes) is { } image ? new Texture2D(image, name) : null;
}
