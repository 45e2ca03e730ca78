namespace Norvik;

/// <summary>
/// A bounded pool: idle items in a first-in first-out queue, new ones from a generator when none is
/// idle. A returned item is kept while the queue holds at most <c>_maxPool</c> items and destroyed
/// otherwise, so up to <c>_maxPool</c> + 1 items stay idle.
/// </summary>
public sealed class AudioPool<T>
{
    private readonly Queue<T> _objects = new();
    private readonly Func<T> _objectGenerator;
    private readonly Action<T> _objectDestroy;
    private readonly int _maxPool;

    public AudioPool(Func<T> objectGenerator, Action<T> objectDestroy, int maxPool)
    {
        ArgumentNullException.ThrowIfNull(objectGenerator);
        ArgumentNullException.ThrowIfNull(objectDestroy);
        _objectGenerator = objectGenerator;
        _objectDestroy = objectDestroy;
        _maxPool = maxPool;
    }

    /// <summary>Idle items.</summary>
    public int Count => _objects.Count;

    /// <summary>The oldest idle item, or a new one.</summary>
    public T GetObject() => _objects.TryDequeue(out var item) ? item : _objectGenerator();

    public void PutObject(T item)
    {
        if (_objects.Count <= _maxPool)
            _objects.Enqueue(item);
        else
            _objectDestroy(item);
    }
}
