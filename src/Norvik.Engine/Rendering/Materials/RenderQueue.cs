namespace Norvik.Engine;

/// <summary>
/// Draw order buckets: lower queues draw first. Up to <see cref="GeometryLast"/> a queue is opaque
/// (drawn front to back, writing depth); above it transparent (back to front, blended).
/// </summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static bool IsTransparent(int queue) => queue > GeometryLast;
}
