using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// A component that draws something for the cameras. Lower <see cref="SortingOrder"/> draws first
/// (further back); equal orders draw in the order the renderers were created.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Tests and tools read what the renderer drew last.</summary>
    public bool WasDrawn { get; internal set; }

    internal override void Enrol(PlayerLoop loop) => loop.Drawing.Renderers.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Drawing.Renderers.Remove(this);

    /// <summary>Draws with <paramref name="worldToScreen"/> at <paramref name="pixelsPerUnit"/> surface pixels per world unit.</summary>
    internal abstract void Draw(IRenderer renderer, in Matrix4x4 worldToScreen, float pixelsPerUnit);
}
