namespace Norvik.Engine.UI;

/// <summary>
/// Fills glyph outlines into an 8-bit coverage bitmap with analytic anti-aliasing: each line segment
/// adds the signed area it covers to an accumulation buffer, and a running sum along every row turns
/// those deltas into coverage. Curves are flattened into short lines first. Coordinates are pixels,
/// y down, relative to the bitmap's top-left corner.
/// </summary>
public sealed class GlyphRasterizer
{
    /// <summary>A curve is cut into segments no longer than this, in pixels.</summary>
    private const float FlattenStep = 1.5f;

    private readonly float[] _accumulation;
    private float _startX, _startY, _penX, _penY;

    public GlyphRasterizer(int width, int height)
    {
        Width = width;
        Height = height;
        _accumulation = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public void MoveTo(float x, float y)
    {
        ClosePath();
        _startX = _penX = x;
        _startY = _penY = y;
    }

    public void LineTo(float x, float y)
    {
        AddLine(_penX, _penY, x, y);
        _penX = x;
        _penY = y;
    }

    public void QuadraticTo(float cx, float cy, float x, float y)
    {
        float x0 = _penX, y0 = _penY;
        int steps = Steps(MathF.Abs(x0 - 2 * cx + x) + MathF.Abs(y0 - 2 * cy + y));
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            LineTo(u * u * x0 + 2 * u * t * cx + t * t * x, u * u * y0 + 2 * u * t * cy + t * t * y);
        }
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        float x0 = _penX, y0 = _penY;
        float bend = MathF.Abs(x0 - 2 * c1x + c2x) + MathF.Abs(y0 - 2 * c1y + c2y) + MathF.Abs(c1x - 2 * c2x + x) + MathF.Abs(c1y - 2 * c2y + y);
        int steps = Steps(bend);
        for (int i = 1; i <= steps; i++)
        {
            float t = (float)i / steps, u = 1 - t;
            float a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
            LineTo(a * x0 + b * c1x + c * c2x + d * x, a * y0 + b * c1y + c * c2y + d * y);
        }
    }

    /// <summary>Closes the open contour with a straight line back to its start.</summary>
    public void ClosePath()
    {
        if (_penX != _startX || _penY != _startY)
            LineTo(_startX, _startY);
    }

    /// <summary>The coverage of every pixel, row by row (0 empty, 255 covered).</summary>
    public byte[] Finish()
    {
        ClosePath();
        var coverage = new byte[Width * Height];
        for (int row = 0; row < Height; row++)
        {
            float sum = 0;
            for (int col = 0; col < Width; col++)
            {
                sum += _accumulation[row * Width + col];
                coverage[row * Width + col] = (byte)(Math.Min(1f, MathF.Abs(sum)) * 255 + 0.5f);
            }
        }
        return coverage;
    }

    private static int Steps(float bend) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / FlattenStep) * 2), 1, 64);

    private void AddLine(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1)
            return;
        float direction = 1;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            direction = -1;
        }
        float slope = (x1 - x0) / (y1 - y0);
        int rowStart = Math.Max(0, (int)MathF.Floor(y0));
        int rowEnd = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int row = rowStart; row < rowEnd; row++)
        {
            float top = Math.Max(row, y0), bottom = Math.Min(row + 1, y1);
            if (bottom <= top)
                continue;
            float height = (bottom - top) * direction;
            float xTop = x0 + (top - y0) * slope, xBottom = x0 + (bottom - y0) * slope;
            AddRowSpan(row * Width, height, Math.Min(xTop, xBottom), Math.Max(xTop, xBottom));
        }
    }

    /// <summary>
    /// Within one row, a piece of edge of signed height <paramref name="height"/> whose x runs from
    /// <paramref name="left"/> to <paramref name="right"/>: pixel c gets the part of the row right of the
    /// edge, height * (G(c+1) - G(c)) with G(X) the mean of max(0, X - x) along the edge; stored as the
    /// change from the pixel before it so that a running sum along the row gives the coverage.
    /// </summary>
    private void AddRowSpan(int rowAt, float height, float left, float right)
    {
        int first = (int)MathF.Floor(left), last = (int)MathF.Floor(right);
        float previous = 0;
        for (int col = first; col <= last; col++)
        {
            float area = height * (RightOf(col + 1, left, right) - RightOf(col, left, right));
            Add(rowAt, col, area - previous);
            previous = area;
        }
        Add(rowAt, last + 1, height - previous);
    }

    private static float RightOf(float x, float left, float right)
    {
        if (x <= left)
            return 0;
        if (x >= right)
            return x - (left + right) / 2;
        return (x - left) * (x - left) / (2 * (right - left));
    }

    private void Add(int rowAt, int col, float delta)
    {
        // Whatever lies left of the bitmap counts from its first column; right of it, nothing shows.
        if (col < Width)
            _accumulation[rowAt + Math.Max(col, 0)] += delta;
    }
}
