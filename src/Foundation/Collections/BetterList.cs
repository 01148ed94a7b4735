using System.Collections;
using Engine.Core;

namespace Foundation.Collections;

/// <summary>
/// A growable list whose storage arrays come from, and go back to, a pool shared by every list of the same element
/// type, so that steady growing and shrinking allocates nothing. Lengths follow one growth rule (at least 32,
/// doubling, rounded to multiples of 64) so the same lengths recur. The pool keeps arrays of power-of-two length for
/// ever and drops the free arrays of any other length that nobody asked for during <see cref="collectCondition"/>
/// frames. Main thread only.
/// <para>
/// Callers read <see cref="size"/> and index below it; slots at and beyond it may hold stale items. An array handed
/// out by <see cref="ToArray"/> stays the list's storage and goes back to the pool when the list next grows, trims or
/// releases.
/// </para>
/// </summary>
public class BetterList<T> : IEnumerable<T>
{
    private const int MinimumLength = 32;

#pragma warning disable CA1051, CA1000 // The storage and the count are read directly by callers; the pool is per element type.
    /// <summary>The storage, or null before the first growth; its length is the capacity.</summary>
    public T[]? buffer;

    /// <summary>The number of items, in slots 0 to size - 1.</summary>
    public int size;

    /// <summary>Frames without use after which a pool node's free arrays of a length that is not a power of two are dropped.</summary>
    public static int collectCondition = 12000;
#pragma warning restore CA1051, CA1000

    private static readonly BufferPoolNode cachedSerchNode = new();
    private static readonly PoolNodeCompare poolCompare = new();
    private static readonly LinkedList<T[]?> _invalidNode = new();
    private static readonly BufferPoolNodeList<BufferPoolNode> _bufferMap = new();
    private static int collectIndex;
    private static int lastCleanFrame;

    static BetterList() => Host.RegisterProcessReset(() =>
    {
        _bufferMap.Clear();
        _invalidNode.Clear();
        collectIndex = 0;
        lastCleanFrame = 0;
        collectCondition = 12000;
    });

    /// <summary>Compares two items: positive when <paramref name="left"/> must come after <paramref name="right"/>.</summary>
    public delegate int CompareFunc(T left, T right);

    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>Makes sure the storage holds at least <paramref name="capacity"/> slots.</summary>
    public void Reserve(int capacity)
    {
        if (buffer is null || buffer.Length < capacity) ResizeBuffer(true, capacity);
    }

    /// <summary>Empties the list but keeps its storage (and the stale items in it).</summary>
    public void Clear() => size = 0;

    /// <summary>Empties the list and hands its storage to the pool.</summary>
    public void Release()
    {
        size = 0;
        RecycleBuffer(buffer);
        buffer = null;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length) ResizeBuffer(true, 1);
        buffer![size++] = item;
    }

    public void AddRange(IList<T>? collection, int rangeCount) => InsertRange(size, 0, collection, rangeCount);

    /// <summary>Inserts at <paramref name="index"/>; an index outside 0 to size - 1 appends.</summary>
    public void Insert(int index, T item)
    {
        if (buffer is null || size == buffer.Length) ResizeBuffer(true, 1);
        if (index >= 0 && index < size)
        {
            Array.Copy(buffer!, index, buffer!, index + 1, size - index);
            buffer![index] = item;
            size++;
        }
        else
        {
            buffer![size++] = item;
        }
    }

    public void InsertRange(int index, IList<T>? collection, int rangeCount) => InsertRange(index, 0, collection, rangeCount);

    /// <summary>
    /// Inserts up to <paramref name="rangeCount"/> items of <paramref name="collection"/> from
    /// <paramref name="collectionStartIndex"/> on at <paramref name="index"/>. An index outside the list or the
    /// collection is an <see cref="ArgumentOutOfRangeException"/>, a range past the collection's end an
    /// <see cref="ArgumentException"/>; the list is unchanged in both cases.
    /// </summary>
    public void InsertRange(int index, int collectionStartIndex, IList<T>? collection, int rangeCount)
    {
        if (collection is null) return;
        if (index < 0 || index > size) throw new ArgumentOutOfRangeException(nameof(index));
        if (collectionStartIndex < 0 || collectionStartIndex > collection.Count) throw new ArgumentOutOfRangeException(nameof(collectionStartIndex));
        var n = Math.Min(collection.Count, rangeCount);
        if (n <= 0) return;
        if (collectionStartIndex + n > collection.Count)
            throw new ArgumentException($"{n} items from {collectionStartIndex} run past the end of the {collection.Count} items.", nameof(rangeCount));
        if (buffer is null || buffer.Length < size + n) ResizeBuffer(true, size + n);
        if (index < size) Array.Copy(buffer!, index, buffer!, index + n, size - index);
        for (var i = 0; i < n; i++) buffer![index + i] = collection[collectionStartIndex + i];
        size += n;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item) => buffer is null ? -1 : Array.IndexOf(buffer, item, 0, size);

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    /// <summary>Removes the item at <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public void RemoveAt(int index)
    {
        if (index < 0 || buffer is null || index >= size) return;
        size--;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    /// <summary>Takes the last item off, or gives the default value when there is none.</summary>
    public T? Pop()
    {
        if (buffer is null || size == 0) return default;
        var item = buffer[--size];
        buffer[size] = default!;
        return item;
    }

    /// <summary>Trims the storage to the items and hands it out (not a copy): exactly size slots, or null for an empty list.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    /// <summary>Sorts in place with an exchange sort that keeps equal items in their order.</summary>
    public void Sort(CompareFunc comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        if (buffer is null) return;
        var start = 0;
        var last = size - 1;
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var i = start; i < last; i++)
            {
                if (comparer(buffer[i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    // Everything before this pair is in order: the next pass can start just before it.
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    /// <summary>Shrinks the storage to exactly size slots; an empty list gives its storage to the pool and keeps none.</summary>
    public void Trim()
    {
        if (size <= 0)
        {
            RecycleBuffer(buffer);
            buffer = null;
        }
        else if (buffer is not null && size < buffer.Length)
        {
            ResizeBuffer(false, size);
        }
    }

    /// <summary>Yields the slots below the current size, read anew at every step; its Reset is not supported.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>True when n AND (n - 1) is 0, so also for 0.</summary>
    public static bool IsPowerOfTwo(int n) => (n & (n - 1)) == 0;

    private static int CurrentFrame => Host.HasCurrent ? Host.Current.Time.FrameCount : 0;

    private void ResizeBuffer(bool bExpand, int min)
    {
        int minLength, desiredLength;
        if (bExpand)
        {
            var length = buffer?.Length ?? 0;
            minLength = buffer is null ? Math.Max(min, MinimumLength) : Math.Max(Math.Max(min, MinimumLength), length + 1);
            desiredLength = buffer is null ? MinimumLength : Math.Max(2 * length, MinimumLength);
            if (desiredLength < min) desiredLength = 2 * Math.Max(min, MinimumLength) / 64 * 64;
            desiredLength = Math.Max(desiredLength, minLength);
        }
        else
        {
            minLength = desiredLength = min;
        }
        var node = GetCachedBufferPoolNode(minLength, desiredLength, !bExpand);
        T[] grown;
        if (node.bufferPool.First is { } link)
        {
            grown = link.Value!;
            node.bufferPool.RemoveFirst();
            link.Value = null;
            _invalidNode.AddLast(link);
        }
        else
        {
            grown = new T[desiredLength];
        }
        if (buffer is not null) Array.Copy(buffer, grown, size);
        RecycleBuffer(buffer);
        buffer = grown;
    }

    private static void RecycleBuffer(T[]? dirtyBuffer)
    {
        if (dirtyBuffer is null) return;
        var node = GetCachedBufferPoolNode(dirtyBuffer.Length, dirtyBuffer.Length, true);
        AppendBufferNode(node.bufferPool, dirtyBuffer);
    }

    private static void AppendBufferNode(LinkedList<T[]?> bufferPool, T[] recyclingBuffer)
    {
        if (_invalidNode.Last is { } spare)
        {
            _invalidNode.RemoveLast();
            spare.Value = recyclingBuffer;
            bufferPool.AddLast(spare);
        }
        else
        {
            bufferPool.AddLast(recyclingBuffer);
        }
    }

    private static BufferPoolNode GetCachedBufferPoolNode(int minLength, int desiredLength, bool bStrictLength)
    {
        CleanOldBuffer();
        var frame = CurrentFrame;
        if (_bufferMap.size > 0)
        {
            var at = Search(minLength);
            if (bStrictLength)
            {
                if (at >= 0) return Touch(_bufferMap.buffer![at], frame);
            }
            else
            {
                for (var i = at >= 0 ? at : ~at; i < _bufferMap.size; i++)
                    if (_bufferMap.buffer![i].bufferPool.Count > 0) return Touch(_bufferMap.buffer[i], frame);
            }
        }
        var place = Search(desiredLength);
        if (place >= 0) return Touch(_bufferMap.buffer![place], frame);
        var node = CreateNewNode(desiredLength);
        _bufferMap.Insert(~place, node);
        return node;
    }

    private static BufferPoolNode Touch(BufferPoolNode node, int frame)
    {
        node.lastUsedFrame = frame;
        return node;
    }

    private static int Search(int length)
    {
        if (_bufferMap.size == 0) return ~0;
        cachedSerchNode.bufferLength = length;
        return Array.BinarySearch(_bufferMap.buffer!, 0, _bufferMap.size, cachedSerchNode, poolCompare);
    }

    private static BufferPoolNode CreateNewNode(int bufferLen) => new() { bufferLength = bufferLen, lastUsedFrame = CurrentFrame };

    /// <summary>One step of the sweep per frame at most, over the nodes in turn.</summary>
    private static void CleanOldBuffer()
    {
        var frame = CurrentFrame;
        if (_bufferMap.size == 0 || frame == lastCleanFrame) return;
        lastCleanFrame = frame;
        if (collectIndex >= _bufferMap.size) collectIndex = 0;
        var node = _bufferMap.buffer![collectIndex++];
        if (IsPowerOfTwo(node.bufferLength) || frame - node.lastUsedFrame < collectCondition) return;
        node.lastUsedFrame = frame;
        while (node.bufferPool.First is { } link)
        {
            node.bufferPool.RemoveFirst();
            link.Value = null;
            _invalidNode.AddLast(link);
        }
    }

    /// <summary>The free arrays of one length.</summary>
    public sealed class BufferPoolNode
    {
#pragma warning disable CA1051 // A pool record, read and written by the pool only.
        public int bufferLength;
        public int lastUsedFrame;
        public readonly LinkedList<T[]?> bufferPool = new();
#pragma warning restore CA1051
    }

    /// <summary>Orders pool nodes by length.</summary>
    public sealed class PoolNodeCompare : IComparer<BufferPoolNode>
    {
        public int Compare(BufferPoolNode? x, BufferPoolNode? y) => x!.bufferLength - y!.bufferLength;
    }

    public struct Enumerator : IEnumerator<T>
    {
        private readonly BetterList<T> list;
        private int index;

        internal Enumerator(BetterList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list.buffer![index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => list.buffer is not null && ++index < list.size;

        public readonly void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>A minimal list of pool nodes.</summary>
public sealed class BufferPoolNodeList<T>
{
#pragma warning disable CA1051 // Read directly by the pool.
    public T[]? buffer;
    public int size;
#pragma warning restore CA1051

    public int Count => size;

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length) EnsureCapacity();
        buffer![size++] = item;
    }

    /// <summary>Inserts at <paramref name="index"/>; an index outside 0 to size - 1 appends.</summary>
    public void Insert(int index, T item)
    {
        if (index < 0 || index >= size)
        {
            Add(item);
            return;
        }
        if (size == buffer!.Length) EnsureCapacity();
        Array.Copy(buffer, index, buffer, index + 1, size - index);
        buffer[index] = item;
        size++;
    }

    /// <summary>A first array of 4, then twice the length, keeping the items.</summary>
    public void EnsureCapacity()
    {
        var grown = new T[buffer is null ? 4 : buffer.Length * 2];
        if (buffer is not null) Array.Copy(buffer, grown, size);
        buffer = grown;
    }

    internal void Clear()
    {
        buffer = null;
        size = 0;
    }
}
