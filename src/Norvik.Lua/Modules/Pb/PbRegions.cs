namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The memory regions pb.unsafe.touserdata handed out to the scripts of one machine (the strings
/// stay alive in the registry). A pointer and length from a script are only read when they lie
/// inside one of them.
/// </summary>
internal sealed class PbRegions
{
    // Start address → length, in address order.
    private readonly SortedList<nint, int> _regions = [];

    public void Add(nint start, int length)
    {
        if (!_regions.TryGetValue(start, out int known) || known < length)
            _regions[start] = length;
    }

    /// <summary>Whether [pointer, pointer + length) lies inside a region handed out.</summary>
    public bool Contains(nint pointer, long length)
    {
        var starts = _regions.Keys;
        int low = 0, high = starts.Count - 1, found = -1;
        // The last region starting at or before the pointer.
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (starts[mid] <= pointer)
            {
                found = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        if (found < 0 || length < 0)
            return false;
        long offset = pointer - starts[found];
        return offset + length <= _regions.Values[found];
    }
}
