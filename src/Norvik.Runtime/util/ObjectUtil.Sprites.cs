using Norvik.Engine;

namespace Norvik;

public static partial class ObjectUtil
{
    /// <summary>Sets the sprite of the object's sprite renderer (nothing when it has none).</summary>
    public static void SetTexture(SceneObject obj, Sprite sp)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = sp;
    }
}
