/*
 * An immutable colour value that reads and writes hex text; ToString includes alpha, so Parse
 * reads its result back unchanged.
 */
using System.Globalization;

namespace Norvik.Engine.UI;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct UIColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UIColor White = new(255, 255, 255);
    public static readonly UIColor Black = new(0, 0, 0);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa" (the '#' optional); null when the text is not a colour.</summary>
    public static UIColor? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return null;
        // Six digits get an opaque alpha byte: "ff8000" becomes 0xFF8000FF, hence 255, 128, 0,
        // 255.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        return new UIColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// Scales the present alpha rather than replacing it: 128 times 0.5 gives 64. Clamping before
    /// the cast keeps factors above 1 at 255.
    /// </summary>
    public UIColor WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
