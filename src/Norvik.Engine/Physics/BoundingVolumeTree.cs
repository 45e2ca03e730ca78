using System.Numerics;

namespace Norvik.Engine;

/// <summary>
/// A tree of boxes over the colliders' world bounds, split at the median of the longest axis, so a
/// ray visits only the colliders whose boxes it passes through. Rebuilt whole when anything moved.
/// </summary>
internal sealed class BoundingVolumeTree
{
    private const int LeafSize = 4;

    private readonly List<Node> _nodes = new();
    private Bounds[] _bounds = [];
    private Collider[] _items = [];
    private int[] _order = [];
    private float[] _keys = [];

    private struct Node
    {
        public Bounds Box;
        public int Left;   // child indices, or −1 for a leaf
        public int Right;
        public int Start;  // leaf: first entry in _order
        public int Count;  // leaf: entries
    }

    public void Build(IReadOnlyList<Collider> colliders)
    {
        int n = colliders.Count;
        _items = new Collider[n];
        _bounds = new Bounds[n];
        _order = new int[n];
        _keys = new float[n];
        for (int i = 0; i < n; i++)
        {
            _items[i] = colliders[i];
            _bounds[i] = colliders[i].WorldBounds;
            _order[i] = i;
        }
        _nodes.Clear();
        if (n > 0)
            BuildNode(0, n);
    }

    /// <summary>Calls <paramref name="visit"/> with every collider whose box the ray passes within <paramref name="maxDistance"/>; it returns the distance to keep searching within.</summary>
    public void Walk(in Ray ray, float maxDistance, Func<Collider, float, float> visit)
    {
        if (_nodes.Count == 0)
            return;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        float limit = maxDistance;
        while (top > 0)
        {
            var node = _nodes[stack[--top]];
            if (!node.Box.IntersectRay(ray, limit, out _))
                continue;
            if (node.Left < 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int item = _order[i];
                    if (_bounds[item].IntersectRay(ray, limit, out _))
                        limit = visit(_items[item], limit);
                }
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    private int BuildNode(int start, int count)
    {
        var box = _bounds[_order[start]];
        for (int i = start + 1; i < start + count; i++)
            box = box.Encapsulate(_bounds[_order[i]]);
        int index = _nodes.Count;
        _nodes.Add(new Node { Box = box, Left = -1, Start = start, Count = count });
        if (count <= LeafSize)
            return index;

        var size = box.Size;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
            _keys[i] = _bounds[_order[i]].Center[axis];
        Array.Sort(_keys, _order, start, count);
        int half = count / 2;
        int left = BuildNode(start, half);
        int right = BuildNode(start + half, count - half);
        _nodes[index] = new Node { Box = box, Left = left, Right = right, Start = start, Count = count };
        return index;
    }
}
