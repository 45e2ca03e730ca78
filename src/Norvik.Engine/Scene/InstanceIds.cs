namespace Norvik.Engine;

/// <summary>
/// Hands out the 32-bit instance ids of scene objects and components: unique among live objects,
/// never 0. After the counter wraps, ids still in use are skipped.
/// </summary>
internal static class InstanceIds
{
    private static readonly HashSet<int> Live = new();
    private static int _last;

    public static int Next()
    {
        lock (Live)
        {
            do
            {
                _last = _last == int.MaxValue ? 1 : _last + 1;
            }
            while (Live.Contains(_last));
            Live.Add(_last);
            return _last;
        }
    }

    public static void Release(int id)
    {
        lock (Live)
            Live.Remove(id);
    }

    /// <summary>Test hook: continue counting from <paramref name="last"/>.</summary>
    internal static void SetCounter(int last)
    {
        lock (Live)
            _last = last;
    }
}
