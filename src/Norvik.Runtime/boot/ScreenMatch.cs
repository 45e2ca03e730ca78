namespace Norvik;

/// <summary>The UI content scale decision: design size 750 x 1334, matching height on screens wider than it.</summary>
public static class ScreenMatch
{
    public const int DesignWidth = 750;
    public const int DesignHeight = 1334;

    // The aspect is computed in single precision, so the threshold is too: in double precision
    // the single-precision aspect of exactly 750 x 1334 (0.56221890449...) would count as wider
    // than the design (0.56221889055...) and a design-sized screen would match height.
    private const float DesignAspect = (float)DesignWidth / DesignHeight;

    /// <summary>True when a UI root of this size matches height (it is wider than the design), false for match-width.</summary>
    public static bool MatchesHeight(float width, float height) => width / height > DesignAspect;
}
