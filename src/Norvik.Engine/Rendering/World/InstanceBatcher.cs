namespace Norvik.Engine;

/// <summary>
/// Draws sorted slots. Opaque slots that may be instanced and share mesh, sub-mesh, material, queue
/// and sorting order are drawn together, in batches of at most <see cref="InstanceBatch.MaxInstances"/>,
/// where the first of them comes in the order; every other slot draws on its own.
/// </summary>
internal sealed class InstanceBatcher
{
    private readonly List<MeshDraw?> _instanced = new();
    private readonly Dictionary<(Mesh, int, int, int, int), List<int>> _groups = new();
    private readonly HashSet<int> _done = new();

    /// <summary>Draws the items and returns the number of draw calls made.</summary>
    public int Draw(List<DrawItem> items, in DrawContext context)
    {
        Group(items, context);
        int calls = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (_done.Contains(i))
                continue;
            var item = items[i];
            if (_instanced[i] is { } draw)
            {
                calls += DrawGroup(items, _groups[KeyOf(draw, item)], draw, context);
                continue;
            }
            try
            {
                item.Renderer.Draw(context, item.Slot);
                item.Renderer.WasDrawn = true;
                calls++;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        return calls;
    }

    private void Group(List<DrawItem> items, in DrawContext context)
    {
        _instanced.Clear();
        _groups.Clear();
        _done.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var draw = RenderQueue.IsTransparent(item.Queue) ? null : item.Renderer.InstancedDraw(item.Slot, context);
            _instanced.Add(draw);
            if (draw is not { } d)
                continue;
            var key = KeyOf(d, item);
            if (!_groups.TryGetValue(key, out var members))
                _groups[key] = members = new List<int>();
            members.Add(i);
        }
    }

    private int DrawGroup(List<DrawItem> items, List<int> members, in MeshDraw first, in DrawContext context)
    {
        int calls = 0;
        InstanceBatch? batch = null;
        foreach (int index in members)
        {
            _done.Add(index);
            var draw = _instanced[index]!.Value;
            batch ??= new InstanceBatch(first.Mesh, first.SubMesh, first.Material, first.WorldToClip);
            batch.Add(draw.World, draw.Block);
            items[index].Renderer.WasDrawn = true;
            if (batch.IsFull)
            {
                calls += Submit(batch, context);
                batch = null;
            }
        }
        return batch is null ? calls : calls + Submit(batch, context);
    }

    private static int Submit(InstanceBatch batch, in DrawContext context)
    {
        try
        {
            context.Renderer.DrawMeshInstanced(batch);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        return 1;
    }

    private static (Mesh, int, int, int, int) KeyOf(in MeshDraw draw, in DrawItem item) =>
        (draw.Mesh, draw.SubMesh, draw.Material.Id, item.Queue, item.SortingOrder);
}
