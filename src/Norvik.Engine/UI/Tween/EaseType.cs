/*
 * Maps tween progress t, from 0 to 1, to an eased fraction; BackOut rises above 1 before settling
 * (about 1.09 at t = 0.5).
 */
namespace Norvik.Engine.UI;

public enum EaseType { Linear, QuadIn, QuadOut, QuadInOut, BackOut }

internal static class Ease
{
    public static float Evaluate(EaseType type, float t) => type switch
    {
        EaseType.QuadIn => t * t,
        EaseType.QuadOut => t * (2 - t),
        EaseType.QuadInOut => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
        EaseType.BackOut => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}
