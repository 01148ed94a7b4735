using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Foundation.Collections;

/// <summary>
/// A key-value map whose entries are also chained in a doubly linked list, walked eldest first: in insertion order,
/// or, with <see cref="AccessOrder"/>, in the order of last access (a read moves the entry to the tail). Writing a key
/// through the indexer always moves it to the tail, and writing an empty (null) value deletes it; value types have no
/// empty value. <see cref="Keys"/>, <see cref="Values"/> and <see cref="CopyTo"/> follow the hash map's own order, the
/// enumerator and <see cref="Eldest"/> the chain. Not thread-safe.
/// </summary>
public class OrderedDictionary<TKey, TValue> : IDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedKeyValuePair> _dict = [];
    private LinkedKeyValuePair? _head;
    private LinkedKeyValuePair? _tail;

    public OrderedDictionary(bool accessOrder = false) => AccessOrder = accessOrder;

    /// <summary>False: insertion order; true: access order. A change affects later reads only.</summary>
    public bool AccessOrder { get; set; }

    public int Count => _dict.Count;

    public bool IsReadOnly => false;

    /// <summary>The key collection of the hash map, in its own order.</summary>
    public ICollection<TKey> Keys => _dict.Keys;

    /// <summary>A new array of the values, in the hash map's own order (not the chain's).</summary>
    public ICollection<TValue> Values
    {
        get
        {
            var values = new TValue[_dict.Count];
            var i = 0;
            foreach (var entry in _dict.Values) values[i++] = entry.Value;
            return values;
        }
    }

    /// <summary>The eldest pair (the head of the chain); only defined while the map holds an entry.</summary>
    public KeyValuePair<TKey, TValue> Eldest => _head ?? throw new InvalidOperationException("The dictionary is empty.");

    /// <summary>
    /// Reading: an absent key is a <see cref="KeyNotFoundException"/>; in access order a hit moves the entry to the
    /// tail. Writing: the key's old entry is removed and, unless the value is null, a new one is appended at the tail.
    /// </summary>
    public TValue this[TKey key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            return TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The key \"{key}\" is not in the dictionary.");
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_dict.Remove(key, out var old)) RemoveKVP(old);
            if (value is not null) NewKVP(key, value);
        }
    }

    /// <summary>Appends a new entry at the tail; the key must be absent (replace values through the indexer).</summary>
    public void Add(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_dict.ContainsKey(key)) throw new ArgumentException($"The key \"{key}\" is already in the dictionary.", nameof(key));
        NewKVP(key, value);
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    /// <summary>A hash lookup; in access order a hit moves the entry to the tail.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_dict.TryGetValue(key, out var entry))
        {
            AfterNodeAccess(entry);
            value = entry.Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Whether the key is present; never changes the order.</summary>
    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    /// <summary>Whether the pair's key is present; the value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key, out var entry)) return false;
        RemoveKVP(entry);
        return true;
    }

    /// <summary>Removes the pair's key; the value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public void Clear()
    {
        _dict.Clear();
        _head = _tail = null;
    }

    /// <summary>Writes every entry from <paramref name="arrayIndex"/> on, in the hash map's own order.</summary>
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentOutOfRangeException.ThrowIfNegative(arrayIndex);
        if (array.Length - arrayIndex < _dict.Count) throw new ArgumentException("The array has no room for every pair.", nameof(array));
        foreach (var entry in _dict.Values) array[arrayIndex++] = entry.Kvp;
    }

    /// <summary>Walks the chain from the current head, eldest first.</summary>
    public LKVPEnumerator GetEnumerator() => new(_head);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void NewKVP(TKey key, TValue value)
    {
        var entry = new LinkedKeyValuePair(new(key, value));
        _dict.Add(key, entry);
        InsertLast(entry);
    }

    private void InsertLast(LinkedKeyValuePair e)
    {
        var last = _tail;
        e.Before = last;
        if (last is null) _head = e;
        else last.After = e;
        _tail = e;
    }

    /// <summary>Takes the entry out of the chain; its own links stay, so an enumerator standing on it moves on to its former successor.</summary>
    private void RemoveKVP(LinkedKeyValuePair e)
    {
        if (e.Before is null) _head = e.After;
        else e.Before.After = e.After;
        if (e.After is null) _tail = e.Before;
        else e.After.Before = e.Before;
    }

    private void AfterNodeAccess(LinkedKeyValuePair e)
    {
        if (!AccessOrder || _tail == e) return;
        var before = e.Before;
        var after = e.After;
        e.After = null;
        if (before is null) _head = after;
        else before.After = after;
        LinkedKeyValuePair? last;
        if (after is not null)
        {
            after.Before = before;
            last = _tail;
        }
        else
        {
            last = before;
        }
        if (last is null)
        {
            _head = e;
        }
        else
        {
            e.Before = last;
            last.After = e;
        }
        _tail = e;
    }

    /// <summary>One entry of the chain.</summary>
    public sealed class LinkedKeyValuePair(KeyValuePair<TKey, TValue> kvp)
    {
        public KeyValuePair<TKey, TValue> Kvp { get; } = kvp;

        /// <summary>The neighbour towards the head.</summary>
        public LinkedKeyValuePair? Before { get; internal set; }

        /// <summary>The neighbour towards the tail.</summary>
        public LinkedKeyValuePair? After { get; internal set; }

        public TKey Key => Kvp.Key;

        public TValue Value => Kvp.Value;

        public static implicit operator KeyValuePair<TKey, TValue>(LinkedKeyValuePair entry) => entry.Kvp;

        /// <summary>A new entry, linked to nothing.</summary>
        public static implicit operator LinkedKeyValuePair(KeyValuePair<TKey, TValue> kvp) => new(kvp);
    }

    /// <summary>Steps along the chain from the head it was made on; <see cref="Current"/> is defined only after a step that landed on an entry.</summary>
    public struct LKVPEnumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly LinkedKeyValuePair? _start;
        private LinkedKeyValuePair? _current;
        private bool started;

        internal LKVPEnumerator(LinkedKeyValuePair? start)
        {
            _start = start;
            _current = null;
            started = false;
        }

        public readonly KeyValuePair<TKey, TValue> Current => _current ?? throw new InvalidOperationException("The enumerator stands on no entry.");

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            _current = started ? _current?.After : _start;
            started = true;
            return _current is not null;
        }

        public void Reset()
        {
            _current = null;
            started = false;
        }

        public readonly void Dispose()
        {
        }
    }
}
