namespace Norvik.Engine.Assets;

/// <summary>
/// Decoders of the image kinds: textures decode their PNG into an image in memory; an atlas takes the
/// texture of its name from the same bundle; a sprite asked for by name is the whole texture of that name.
/// </summary>
internal static class BundleImages
{
    public static void RegisterDecoders()
    {
        AssetDecoders.Register(AssetType.Texture, c => new Texture2D(PngCodec.Decode(c.Data), c.Name));
        AssetDecoders.Register(AssetType.SpriteAtlas, c =>
        {
            var layout = SpriteAtlasLayout.Decode(c.Data);
            var texture = c.Bundle.LoadAsset<Texture2D>(layout.Texture)
                          ?? throw new FormatException($"its texture '{layout.Texture}' is not in the bundle");
            return new SpriteAtlas(c.Name, texture, layout);
        });
        AssetDecoders.Register(AssetType.Texture, c =>
        {
            var sprite = Sprite.Create(c.Bundle.LoadAsset<Texture2D>(c.Name)!);
            sprite.Name = c.Name;
            return sprite;
        });
    }
}
