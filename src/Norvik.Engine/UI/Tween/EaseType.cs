using Norvik.Engine.Tweening;

namespace Norvik.Engine.UI;

/// <summary>The UI's eases, by the numbers its scripts use; each is one of the engine's eases.</summary>
public enum EaseType { Linear, QuadIn, QuadOut, QuadInOut, BackOut }

internal static class UiEase
{
    public static float Evaluate(EaseType type, float t) => EaseFunctions.Evaluate(type switch
    {
        EaseType.QuadIn => Tweening.Ease.InQuad,
        EaseType.QuadOut => Tweening.Ease.OutQuad,
        EaseType.QuadInOut => Tweening.Ease.InOutQuad,
        EaseType.BackOut => Tweening.Ease.OutBack,
        _ => Tweening.Ease.Linear,
    }, t);
}
