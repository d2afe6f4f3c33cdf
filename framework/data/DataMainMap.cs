namespace Bramble;

/// <summary>
/// The live store: entries in insertion order, with the change counter and bucket-table size that the save file
/// records for the platform's hash map (a map that never held an entry has no table; tables grow through the
/// primes 3, 7, 17, 37, … as the platform's map does).
/// </summary>
public sealed class DataMainMap
{
    private readonly List<KeyValuePair<DataMainPeremen, DataMainManager.ST>> _entries = new();

    public int Count => _entries.Count;

    /// <summary>The map's change counter: one per store.</summary>
    public int Version { get; internal set; }

    /// <summary>Size of the bucket table; 0 for a map that never held an entry.</summary>
    public int HashSize { get; internal set; }

    /// <summary>The entries in enumeration order.</summary>
    public IReadOnlyList<KeyValuePair<DataMainPeremen, DataMainManager.ST>> Entries => _entries;

    public bool TryGetValue(DataMainPeremen key, out DataMainManager.ST value)
    {
        foreach (var e in _entries)
        {
            if (e.Key != key) continue;
            value = e.Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Stores an entry, replacing an earlier one in place.</summary>
    public void Set(DataMainPeremen key, DataMainManager.ST value)
    {
        Version++;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != key) continue;
            _entries[i] = new(key, value);
            return;
        }
        if (HashSize == 0) HashSize = 3;
        if (_entries.Count == HashSize) HashSize = NextPrime(2 * _entries.Count);
        _entries.Add(new(key, value));
    }

    /// <summary>Adds an entry read from a file, keeping the file's counters.</summary>
    internal void AddLoaded(DataMainPeremen key, DataMainManager.ST value)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != key) continue;
            _entries[i] = new(key, value);
            return;
        }
        _entries.Add(new(key, value));
    }

    private static int NextPrime(int min)
    {
        for (var n = Math.Max(3, min | 1); ; n += 2)
        {
            var prime = true;
            for (var d = 3; d * d <= n; d += 2)
                if (n % d == 0) { prime = false; break; }
            if (prime) return n;
        }
    }
}
