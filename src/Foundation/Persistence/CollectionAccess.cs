using System.Runtime.CompilerServices;

namespace Foundation.Persistence;

/// <summary>
/// Untyped access to a <see cref="List{T}"/> for the save codec. The format carries the list's change counter, which
/// the list keeps private; it is read and restored so that a file read and written again comes out byte for byte.
/// </summary>
internal abstract class ListAccess
{
    public static ListAccess For(Type elementType) =>
        (ListAccess)Activator.CreateInstance(typeof(ListAccess<>).MakeGenericType(elementType))!;

    public abstract int Count(object list);

    public abstract int Capacity(object list);

    public abstract int Version(object list);

    public abstract object? Item(object list, int index);

    public abstract object Create(int capacity);

    public abstract void Add(object list, object? item);

    public abstract void SetVersion(object list, int version);
}

internal sealed class ListAccess<T> : ListAccess
{
    public override int Count(object list) => ((List<T>)list).Count;

    public override int Capacity(object list) => ((List<T>)list).Capacity;

    public override int Version(object list) => VersionOf((List<T>)list);

    public override object? Item(object list, int index) => ((List<T>)list)[index];

    public override object Create(int capacity) => new List<T>(capacity);

    public override void Add(object list, object? item) => ((List<T>)list).Add((T)item!);

    public override void SetVersion(object list, int version) => VersionOf((List<T>)list) = version;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<T> list);
}

/// <summary>Untyped access to an int-keyed <see cref="Dictionary{TKey, TValue}"/> for the save codec.</summary>
internal abstract class DictionaryAccess
{
    public static DictionaryAccess For(Type valueType) =>
        (DictionaryAccess)Activator.CreateInstance(typeof(DictionaryAccess<>).MakeGenericType(valueType))!;

    public abstract int Version(object dictionary);

    /// <summary>The size of the hash table: 0 until the first entry, then a prime that only grows.</summary>
    public abstract int HashSize(object dictionary);

    public abstract bool HasDefaultComparer(object dictionary);

    public abstract IReadOnlyList<KeyValuePair<int, object?>> Entries(object dictionary);

    public abstract object Create(int hashSize);

    /// <summary>Adds an entry; false when the key is there already.</summary>
    public abstract bool TryAdd(object dictionary, int key, object? value);

    public abstract void SetVersion(object dictionary, int version);
}

internal sealed class DictionaryAccess<TValue> : DictionaryAccess
{
    public override int Version(object dictionary) => VersionOf((Dictionary<int, TValue>)dictionary);

    // Buckets and entries are always sized alike, so the entries' capacity is the hash size.
    public override int HashSize(object dictionary) => ((Dictionary<int, TValue>)dictionary).EnsureCapacity(0);

    public override bool HasDefaultComparer(object dictionary) =>
        ReferenceEquals(((Dictionary<int, TValue>)dictionary).Comparer, EqualityComparer<int>.Default);

    public override IReadOnlyList<KeyValuePair<int, object?>> Entries(object dictionary) =>
        [.. ((Dictionary<int, TValue>)dictionary).Select(static e => new KeyValuePair<int, object?>(e.Key, e.Value))];

    public override object Create(int hashSize) => hashSize > 0 ? new Dictionary<int, TValue>(hashSize) : new Dictionary<int, TValue>();

    public override bool TryAdd(object dictionary, int key, object? value) => ((Dictionary<int, TValue>)dictionary).TryAdd(key, (TValue)value!);

    public override void SetVersion(object dictionary, int version) => VersionOf((Dictionary<int, TValue>)dictionary) = version;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(Dictionary<int, TValue> dictionary);
}
