using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>A picture from a package sprite or any texture, stretched over the object's size.</summary>
public class GImage : GObject
{
    public NTexture? Texture { get; set; }
    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>Mirror the picture horizontally / vertically.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        if (Texture == null || Texture.IsUnloaded)
            return;
        var uv = Texture.UV;
        if (FlipX)
            uv = new RectangleF(uv.Right, uv.Y, -uv.Width, uv.Height);
        if (FlipY)
            uv = new RectangleF(uv.X, uv.Bottom, uv.Width, -uv.Height);
        list.AddQuad(Texture.Texture, new RectangleF(0, 0, Width, Height), uv, LocalMatrix * parentMatrix, Color.WithAlpha(parentAlpha * Alpha));
    }
}
