/*
 * Checks an atlas layout against its texture once, in the constructor, then cuts sprites from that
 * texture on request, looking in the cache before the layout so that repeated requests for a name
 * return the same Sprite instance.
 */
using System.Numerics;

namespace Norvik.Engine.Assets;

/// <summary>Named sprites over one atlas texture; each sprite is made on first request and then kept.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, AtlasSprite> _layout;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture, SpriteAtlasLayout layout)
    {
        Name = name;
        Texture = texture;
        // A repeated sprite name makes ToDictionary throw, so names are unique within an atlas.
        _layout = layout.Sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
        // A sprite may touch the far edge: in a texture 128 wide, x 96 with width 32 fits, x 97
        // does not.
        foreach (var s in layout.Sprites)
            if (s.X < 0 || s.Y < 0 || s.Width <= 0 || s.Height <= 0 || s.X + s.Width > texture.Width || s.Y + s.Height > texture.Height)
                throw new FormatException($"sprite '{s.Name}' lies outside the {texture.Width}x{texture.Height} atlas texture");
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public int spriteCount => _layout.Count;
    public IEnumerable<string> SpriteNames => _layout.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite))
            return sprite;
        if (!_layout.TryGetValue(name, out var s))
            return null;
        sprite = Sprite.Create(Texture, new RectangleF(s.X, s.Y, s.Width, s.Height), new Vector2(s.PivotX, s.PivotY));
        sprite.Name = name;
        return _sprites[name] = sprite;
    }
}
