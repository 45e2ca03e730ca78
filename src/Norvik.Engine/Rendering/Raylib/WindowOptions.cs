namespace Norvik.Engine;

/// <summary>How the window starts. The default is the phone's design size (750 x 1334) at half scale.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 375;

    public int Height { get; init; } = 667;

    public string Title { get; init; } = "The Thornhold";

    public bool Resizable { get; init; } = true;
}
