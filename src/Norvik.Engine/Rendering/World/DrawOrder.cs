namespace Norvik.Engine;

/// <summary>One renderer slot to draw in a camera pass, with what it sorts by.</summary>
internal readonly record struct DrawItem(Renderer Renderer, int Slot, int Queue, int SortingOrder, float Depth, int Index);

/// <summary>
/// The slots a camera draws, sorted: by render queue; then by sorting order (clamped to ±32,768);
/// opaque queues front to back (fewer hidden pixels shaded), transparent ones back to front (correct
/// blending); ties in creation order. Renderers with bounds outside the view are culled.
/// </summary>
internal sealed class DrawOrder
{
    private readonly List<DrawItem> _collected = new();
    private SortKey[] _keys = [];

    public List<DrawItem> Items { get; } = new();

    public void Collect(List<Renderer> renderers, Camera camera, in DrawContext context)
    {
        _collected.Clear();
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
                _collected.Add(new DrawItem(renderer, slot, renderer.QueueOf(slot), renderer.SortingOrder, depth, i));
        }
        Sort();
    }

    /// <summary>
    /// Sorts by one 64-bit key per item (queue, sorting order, depth) and the collection order for
    /// ties: comparing two numbers, not records through a delegate, keeps a frame of thousands of
    /// sprites cheap.
    /// </summary>
    private void Sort()
    {
        int n = _collected.Count;
        if (_keys.Length < n)
            _keys = new SortKey[Math.Max(n, _keys.Length * 2)];
        for (int i = 0; i < n; i++)
            _keys[i] = new SortKey(KeyOf(_collected[i]), i);
        Array.Sort(_keys, 0, n);
        Items.Clear();
        for (int i = 0; i < n; i++)
            Items.Add(_collected[_keys[i].Index]);
    }

    private static long KeyOf(in DrawItem item)
    {
        // Depth as bits that order like the float (negatives flipped), reversed for back-to-front queues.
        int bits = BitConverter.SingleToInt32Bits(item.Depth);
        uint depth = bits < 0 ? ~(uint)bits : (uint)bits | 0x8000_0000u;
        if (RenderQueue.IsTransparent(item.Queue))
            depth = ~depth;
        long queue = Math.Clamp(item.Queue, 0, 0x7FFF);
        long order = Math.Clamp(item.SortingOrder + 0x8000, 0, 0xFFFF);
        return (queue << 48) | (order << 32) | depth;
    }

    /// <summary>A sort key with the item's place in collection order (which keeps ties in creation and slot order).</summary>
    private readonly record struct SortKey(long Key, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            int c = Key.CompareTo(other.Key);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}
