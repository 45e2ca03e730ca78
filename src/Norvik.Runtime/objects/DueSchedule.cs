namespace Norvik;

/// <summary>Ids due at whole seconds of game time: the due times in ascending order, and the ids of each in the order added.</summary>
internal sealed class DueSchedule
{
    private readonly List<int> _times = new();
    private readonly Dictionary<int, List<int>> _ids = new();

    public bool IsEmpty => _times.Count == 0;

    /// <summary>The earliest due time; only when not <see cref="IsEmpty"/>.</summary>
    public int First => _times[0];

    public void Add(int due, int id)
    {
        if (!_ids.TryGetValue(due, out var ids))
        {
            _ids[due] = ids = [];
            int at = _times.BinarySearch(due);
            _times.Insert(at < 0 ? ~at : at, due);
        }
        ids.Add(id);
    }

    /// <summary>The ids due at the earliest time (null when that time has none), left in the schedule.</summary>
    public List<int>? PeekFirst() => _ids.GetValueOrDefault(First);

    /// <summary>Removes the earliest due time with its ids.</summary>
    public void RemoveFirst()
    {
        _ids.Remove(_times[0]);
        _times.RemoveAt(0);
    }

    public void Clear()
    {
        _times.Clear();
        _ids.Clear();
    }
}
