namespace Norvik.Engine.UI;

public enum AlignType { Left, Center, Right }

public enum VertAlignType { Top, Middle, Bottom }

/// <summary>How a text object draws its text.</summary>
public sealed record TextFormat
{
    /// <summary>Font name or alias; empty for the default font.</summary>
    public string Font { get; init; } = "";
    public float Size { get; init; } = 24;
    public UIColor Color { get; init; } = UIColor.Black;
    public bool Bold { get; init; }
    public AlignType Align { get; init; }
    public VertAlignType VerticalAlign { get; init; }
    public float LineSpacing { get; init; } = 3;
}
