namespace Bramble;

/// <summary>
/// The live store: entries in insertion order, with the change counter and bucket-table size that the save file
/// records for the platform's hash map. Both follow the platform's map exactly, so that a store written by either
/// is the same file: a map that never held an entry has no table; the first entry makes a table of 3; a full table
/// grows to the next size of the platform's prime list at least twice as big; only new keys count as changes.
/// </summary>
public sealed class DataMainMap
{
    // The platform map's table sizes; past the list, the next prime p with (p - 1) not divisible by 101.
    private static readonly int[] Primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591, 17519, 21023,
        25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437, 187751, 225307, 270371,
        324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263, 1674319, 2009191, 2411033,
        2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    /// <summary>The largest table the platform map makes.</summary>
    public const int MaxHashSize = 0x7FFFFFC3;

    private readonly List<KeyValuePair<DataMainPeremen, DataMainManager.ST>> _entries = new();

    public int Count => _entries.Count;

    /// <summary>The map's change counter: one per key added.</summary>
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
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Key != key) continue;
            _entries[i] = new(key, value);
            return;
        }
        Add(key, value);
        Version++;
    }

    /// <summary>
    /// A map as the platform's reader rebuilds it from a file: a table of at least <paramref name="hashSize"/>, then
    /// the pairs added in order, keeping the file's change counter. False for what that reader refuses (a repeated key).
    /// </summary>
    internal static bool TryRebuild(int version, int hashSize, IEnumerable<KeyValuePair<DataMainPeremen, DataMainManager.ST>> pairs, out DataMainMap map)
    {
        map = new DataMainMap { Version = version, HashSize = hashSize == 0 ? 0 : GetPrime(hashSize) };
        foreach (var (key, st) in pairs)
        {
            if (map.TryGetValue(key, out _)) return false;
            map.Add(key, st);
        }
        return true;
    }

    private void Add(DataMainPeremen key, DataMainManager.ST value)
    {
        if (HashSize == 0) HashSize = GetPrime(0);
        if (_entries.Count == HashSize) HashSize = ExpandPrime(_entries.Count);
        _entries.Add(new(key, value));
    }

    private static int ExpandPrime(int oldSize)
    {
        var newSize = 2L * oldSize;
        return newSize > MaxHashSize && MaxHashSize > oldSize ? MaxHashSize : GetPrime((int)Math.Min(newSize, int.MaxValue));
    }

    internal static int GetPrime(int min)
    {
        foreach (var p in Primes)
            if (p >= min) return p;
        for (var n = min | 1; n < int.MaxValue; n += 2)
            if (IsPrime(n) && (n - 1) % 101 != 0) return n;
        return min;
    }

    private static bool IsPrime(int n)
    {
        if ((n & 1) == 0) return n == 2;
        var limit = (int)Math.Sqrt(n);
        for (var d = 3; d <= limit; d += 2)
            if (n % d == 0) return false;
        return true;
    }
}
