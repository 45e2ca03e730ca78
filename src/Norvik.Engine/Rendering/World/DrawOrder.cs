namespace Norvik.Engine;

/// <summary>One renderer slot to draw in a camera pass, with what it sorts by.</summary>
internal readonly record struct DrawItem(Renderer Renderer, int Slot, int Queue, int SortingOrder, float Depth, int Index);

/// <summary>
/// The slots a camera draws, sorted: by render queue; then by sorting order; opaque queues front to
/// back (fewer hidden pixels shaded), transparent ones back to front (correct blending); ties in
/// creation order. Renderers with bounds outside the view are culled.
/// </summary>
internal sealed class DrawOrder
{
    private static readonly Comparison<DrawItem> Order = Compare;

    public List<DrawItem> Items { get; } = new();

    public void Collect(List<Renderer> renderers, Camera camera, in DrawContext context)
    {
        Items.Clear();
        var frustum = new Frustum(context.WorldToClip);
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || !camera.Draws(renderer.SceneObject.Layer))
                continue;
            var bounds = renderer.WorldBounds;
            if (bounds is { } box && !frustum.Intersects(box))
                continue;
            float depth = context.ViewDepth(bounds?.Center ?? renderer.Transform.Position);
            for (int slot = 0; slot < renderer.SlotCount; slot++)
                Items.Add(new DrawItem(renderer, slot, renderer.QueueOf(slot), renderer.SortingOrder, depth, i));
        }
        Items.Sort(Order);
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0)
            return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
            return c;
        c = RenderQueue.IsTransparent(a.Queue) ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
        if (c != 0)
            return c;
        c = a.Index.CompareTo(b.Index);
        return c != 0 ? c : a.Slot.CompareTo(b.Slot);
    }
}
