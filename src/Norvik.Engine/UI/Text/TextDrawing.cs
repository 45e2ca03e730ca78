/*
 * Appends a textured quad to the draw list for each visible glyph or picture, at the positions
 * TextLayout.Layout has already set on the elements, so layout must come first.
 */
using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>Turns laid-out lines into quads: the one drawing path of UI and world text.</summary>
public static class TextDrawing
{
    public static void AddLines(UIDrawList list, IEnumerable<TextLine> lines, Matrix3x2 matrix, float alpha)
    {
        foreach (var line in lines)
        {
            foreach (var e in line.Elements)
            {
                if (e.IsImage)
                    AddImage(list, e, matrix, alpha);
                else
                    AddGlyph(list, e, matrix, alpha);
            }
        }
    }

    private static void AddGlyph(UIDrawList list, TextElement e, Matrix3x2 matrix, float alpha)
    {
        // An element without a font, or whose glyph has no width, draws nothing, though its
        // advance still spaced its neighbours.
        if (e.Font?.GetGlyph(e.Glyph, e.Size) is not { } g || g.Width <= 0)
            return;
        var color = e.Color.WithAlpha(alpha);
        var rect = new RectangleF(e.X + e.OffsetX + g.OffsetX, e.Y + e.OffsetY + g.OffsetY, g.Width, g.Height);
        list.AddQuad(g.Texture, rect, g.UV, matrix, color);
        // Bold repeats the quad one unit to the right; TextShaping widens a bold glyph's advance
        // by the same 1.
        if (e.Bold)
            list.AddQuad(g.Texture, rect with { X = rect.X + 1 }, g.UV, matrix, color);
    }

    private static void AddImage(UIDrawList list, TextElement e, Matrix3x2 matrix, float alpha)
    {
        if (UIPackage.GetItemByURL(e.ImageUrl)?.Texture is not { } texture)
            return;
        list.AddTexture(texture, new RectangleF(e.X, e.Y, e.Advance, e.Height), matrix, UIColor.White.WithAlpha(alpha));
    }
}
