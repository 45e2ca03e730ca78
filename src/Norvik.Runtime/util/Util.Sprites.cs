using System.Numerics;
using Norvik.Engine;

namespace Norvik;

public static partial class Util
{
    /// <summary>A sprite over part of a texture (rect in pixels from the top-left, pivot 0..1).</summary>
    public static Sprite SpriteCreate(Texture2D texture, RectangleF rect, Vector2 pivot) => Sprite.Create(texture, rect, pivot);
}
