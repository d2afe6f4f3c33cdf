namespace Loam.Scenes;

/// <summary>
/// A list of receivers walked once per phase. Adds made during a walk wait for the next walk; removals
/// leave a hole that is compacted before the next walk, so walking allocates nothing.
/// </summary>
internal sealed class CallList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private readonly List<T> _pendingAdds = new();
    private int _holes;
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _pendingSet = new(ReferenceEqualityComparer.Instance);

    public int Count => _count - _holes + _pendingAdds.Count;

    public void Add(T item)
    {
        if (_index.ContainsKey(item) || !_pendingSet.Add(item)) return;
        _pendingAdds.Add(item);
    }

    public void Remove(T item)
    {
        if (_pendingSet.Remove(item)) { _pendingAdds.Remove(item); return; }
        if (_index.Remove(item, out var i))
        {
            _items[i] = null;
            _holes++;
        }
    }

    /// <summary>Applies queued changes and returns the slice to walk; entries may turn null during the walk.</summary>
    public ReadOnlySpan<T?> Begin()
    {
        if (_holes > 0) Compact();
        if (_pendingAdds.Count > 0)
        {
            if (_count + _pendingAdds.Count > _items.Length)
                Array.Resize(ref _items, Math.Max(_items.Length * 2, _count + _pendingAdds.Count));
            foreach (var item in _pendingAdds)
            {
                _index[item] = _count;
                _items[_count++] = item;
            }
            _pendingAdds.Clear();
            _pendingSet.Clear();
        }
        return new ReadOnlySpan<T?>(_items, 0, _count);
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            if (w != r) { _items[w] = item; _index[item] = w; }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
