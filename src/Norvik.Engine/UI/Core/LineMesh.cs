using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>Straight lines in a graph's local coordinates, each with its width and colour.</summary>
public sealed class LineMesh
{
    private readonly List<(Vector2 From, Vector2 To, float Width, UIColor Color)> _lines = [];

    public IReadOnlyList<(Vector2 From, Vector2 To, float Width, UIColor Color)> Lines => _lines;

    public void AddLine(Vector2 from, Vector2 to, float width, UIColor color) => _lines.Add((from, to, width, color));

    /// <summary>A line through the points in order.</summary>
    public void AddPolyline(IReadOnlyList<Vector2> points, float width, UIColor color)
    {
        for (int i = 1; i < points.Count; i++)
            AddLine(points[i - 1], points[i], width, color);
    }

    public void Clear() => _lines.Clear();
}
