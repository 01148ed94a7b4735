using System.Globalization;

namespace Foundation.Collections;

/// <summary>
/// A size-bounded cache on an access-ordered <see cref="OrderedDictionary{TKey, TValue}"/>: when the summed
/// <see cref="SizeOf"/> of its entries exceeds <see cref="MaxSize"/> it evicts from the least recently used end, and it
/// counts puts, creations, evictions, hits and misses. Values are references, so that "no value" is null.
/// <para>Rules for subclasses:</para>
/// <list type="bullet">
/// <item>Override <see cref="Create"/> to make a value on a miss (null: none), <see cref="SizeOf"/> to weigh an
/// entry (never negative; the base counts 1) and <see cref="EntryEvicted"/> to hear of evictions.</item>
/// <item>An entry's size must not change while it is cached: the sum is kept, not recomputed.</item>
/// </list>
/// </summary>
public class LRUCache<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly OrderedDictionary<TKey, TValue> _map = new(accessOrder: true);

    public LRUCache(int maxSize) => MaxSize = maxSize;

    /// <summary>The summed size of the entries.</summary>
    public long Size { get; private set; }

    public long MaxSize { get; }

    public int PutCount { get; private set; }

    public int CreateCount { get; private set; }

    public int EvictionCount { get; private set; }

    public int HitCount { get; private set; }

    public int MissCount { get; private set; }

    /// <summary>The map's read indexer: a hit counts as an access, no counter changes; an absent key is a <see cref="KeyNotFoundException"/>.</summary>
    public TValue this[TKey key]
    {
        get => _map[key];
        set => _map[key] = value;
    }

    /// <summary>The cached value (a hit moves it to the most recent end), else the value <see cref="Create"/> makes, else null.</summary>
    public TValue? Get(TKey key)
    {
        if (_map.TryGetValue(key, out var found))
        {
            HitCount++;
            return found;
        }
        MissCount++;
        var created = Create(key);
        if (created is null) return null;
        CreateCount++;
        Size += SafeSizeOf(key, created);
        _map[key] = created;
        TrimToSize(MaxSize);
        return created;
    }

    /// <summary>Stores the value as the most recent entry and gives the value the key held before, or null.</summary>
    public TValue? Put(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        PutCount++;
        Size += SafeSizeOf(key, value);
        var had = _map.TryGetValue(key, out var previous);
        if (had) Size -= SafeSizeOf(key, previous!);
        _map[key] = value;
        TrimToSize(MaxSize);
        return had ? previous : null;
    }

    /// <summary>Removes the key and gives its value (null when absent); <see cref="EntryEvicted"/> is not called.</summary>
    public TValue? Remove(TKey key)
    {
        if (!_map.TryGetValue(key, out var value)) return null;
        _map.Remove(key);
        Size -= SafeSizeOf(key, value);
        return value;
    }

    /// <summary>Evicts every entry, eldest first.</summary>
    public void EvictAll() => TrimToSize(-1);

    /// <summary>Evicts from the least recently used end until <see cref="Size"/> is at most <paramref name="maxSize"/>.</summary>
    public void TrimToSize(long maxSize)
    {
        var walk = _map.GetEnumerator();
        while (Size > maxSize && _map.Count > 0 && walk.MoveNext())
        {
            var (key, value) = walk.Current;
            _map.Remove(key);
            Size -= SafeSizeOf(key, value);
            EvictionCount++;
            EntryEvicted(key, value);
        }
    }

    /// <summary>A copy of the entries, eldest first.</summary>
    public Dictionary<TKey, TValue> Snapshot()
    {
        var copy = new Dictionary<TKey, TValue>(_map.Count);
        foreach (var (key, value) in _map) copy[key] = value;
        return copy;
    }

    /// <summary>The value to make for a missed key, or null to make none.</summary>
    protected virtual TValue? Create(TKey key) => null;

    /// <summary>Called for each entry a trim removes.</summary>
    protected virtual void EntryEvicted(TKey key, TValue value)
    {
    }

    /// <summary>The size of one entry; 1 by default, so that <see cref="Size"/> counts entries.</summary>
    protected virtual int SizeOf(TKey key, TValue value) => 1;

    protected int SafeSizeOf(TKey key, TValue value)
    {
        var size = SizeOf(key, value);
        if (size < 0) throw new InvalidProgramException();
        return size;
    }

    public override string ToString()
    {
        var accesses = HitCount + MissCount;
        var rate = accesses == 0 ? 0 : 100 * HitCount / accesses;
        return string.Format(CultureInfo.InvariantCulture, "LruCache[maxSize={0},hits={1},misses={2},hitRate={3}]", MaxSize, HitCount, MissCount, rate);
    }
}
