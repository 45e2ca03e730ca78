using System.Text.Json;
using System.Text.Json.Serialization;

namespace Norvik.Engine.Assets;

/// <summary>One sprite of an atlas: a rectangle in pixels from the texture's top-left corner and a pivot (0..1).</summary>
public sealed record AtlasSprite(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int Width,
    [property: JsonPropertyName("h")] int Height,
    [property: JsonPropertyName("px")] float PivotX = 0.5f,
    [property: JsonPropertyName("py")] float PivotY = 0.5f);

/// <summary>
/// Stored form of a sprite atlas: the name of its texture (a texture asset of the same bundle) and its
/// sprites in name order, as JSON {"texture": ..., "sprites": [...]}.
/// </summary>
public sealed record SpriteAtlasLayout(
    [property: JsonPropertyName("texture")] string Texture,
    [property: JsonPropertyName("sprites")] IReadOnlyList<AtlasSprite> Sprites)
{
    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(this);

    public static SpriteAtlasLayout Decode(byte[] stored) =>
        JsonSerializer.Deserialize<SpriteAtlasLayout>(stored) ?? throw new FormatException("the atlas is empty");
}
