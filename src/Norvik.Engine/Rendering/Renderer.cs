namespace Norvik.Engine;

/// <summary>
/// A component that draws something for the cameras, in one or more material slots. Slots draw by
/// render queue; within a queue lower <see cref="SortingOrder"/> draws first (further back), then
/// opaque slots front to back and transparent ones back to front, then in creation order.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Tests and tools read what the renderer drew last.</summary>
    public bool WasDrawn { get; internal set; }

    /// <summary>The box around what it draws, in world space, for culling; null when it is never culled.</summary>
    public virtual Bounds? WorldBounds => null;

    internal virtual int SlotCount => 1;

    /// <summary>Sprites and texts blend over what is behind them.</summary>
    internal virtual int QueueOf(int slot) => RenderQueue.Transparent;

    internal override void Enrol(PlayerLoop loop) => loop.Drawing.Renderers.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Drawing.Renderers.Remove(this);

    /// <summary>The draw of a slot that may join an instanced batch, or null when it must draw alone.</summary>
    internal virtual MeshDraw? InstancedDraw(int slot, in DrawContext context) => null;

    internal abstract void Draw(in DrawContext context, int slot);
}
