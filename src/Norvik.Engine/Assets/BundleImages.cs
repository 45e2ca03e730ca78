namespace Norvik.Engine.Assets;

/// <summary>Decoders of the image kinds: textures decode their PNG into an image in memory.</summary>
internal static class BundleImages
{
    public static void RegisterDecoders()
    {
        AssetDecoders.Register(AssetType.Texture, c => new Texture2D(PngCodec.Decode(c.Data), c.Name));
    }
}
