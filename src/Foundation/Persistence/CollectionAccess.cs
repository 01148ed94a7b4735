using System.Runtime.CompilerServices;

namespace Foundation.Persistence;

/// <summary>
/// Untyped access to a <see cref="List{T}"/> for the save codec. The format carries the list's backing array whole
/// (its length is the capacity, and the slots past the count keep whatever they last held) and its change counter, both
/// private to the list; they are read and restored as they are, so a file read and written again comes out byte for byte.
/// </summary>
internal abstract class ListAccess
{
    public static ListAccess For(Type elementType) =>
        (ListAccess)Activator.CreateInstance(typeof(ListAccess<>).MakeGenericType(elementType))!;

    public abstract int Count(object list);

    public abstract int Version(object list);

    /// <summary>The backing array itself, not a copy: an empty list shares the runtime's one empty array.</summary>
    public abstract Array Items(object list);

    /// <summary>A new array, even when empty: each array of a stream is an object of its own.</summary>
    public abstract Array NewItems(int length);

    /// <summary>A list over <paramref name="items"/>, which becomes its backing array.</summary>
    public abstract object Create(Array items, int count, int version);
}

internal sealed class ListAccess<T> : ListAccess
{
    public override int Count(object list) => ((List<T>)list).Count;

    public override int Version(object list) => VersionOf((List<T>)list);

    public override Array Items(object list) => ItemsOf((List<T>)list);

    public override Array NewItems(int length) => new T[length];

    public override object Create(Array items, int count, int version)
    {
        var list = new List<T>();
        ItemsOf(list) = (T[])items;
        SizeOf(list) = count;
        VersionOf(list) = version;
        return list;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    private static extern ref T[] ItemsOf(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_size")]
    private static extern ref int SizeOf(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<T> list);
}

/// <summary>Untyped access to an int-keyed <see cref="Dictionary{TKey, TValue}"/> for the save codec.</summary>
internal abstract class DictionaryAccess
{
    public static DictionaryAccess For(Type valueType) =>
        (DictionaryAccess)Activator.CreateInstance(typeof(DictionaryAccess<>).MakeGenericType(valueType))!;

    public abstract int Count(object dictionary);

    public abstract int Version(object dictionary);

    /// <summary>The size of the hash table: 0 until the first entry, then a prime that only grows.</summary>
    public abstract int HashSize(object dictionary);

    public abstract bool HasDefaultComparer(object dictionary);

    /// <summary>The entries in enumeration order, the order the format writes them in.</summary>
    public abstract IEnumerable<(int Key, object? Value)> Entries(object dictionary);

    public abstract object Create(int hashSize);

    /// <summary>Adds an entry; false when the key is there already.</summary>
    public abstract bool TryAdd(object dictionary, int key, object? value);

    public abstract void SetVersion(object dictionary, int version);
}

internal sealed class DictionaryAccess<TValue> : DictionaryAccess
{
    public override int Count(object dictionary) => ((Dictionary<int, TValue>)dictionary).Count;

    public override int Version(object dictionary) => VersionOf((Dictionary<int, TValue>)dictionary);

    // Buckets and entries are always sized alike, so the entries' capacity is the hash size.
    public override int HashSize(object dictionary) => ((Dictionary<int, TValue>)dictionary).EnsureCapacity(0);

    public override bool HasDefaultComparer(object dictionary) =>
        ReferenceEquals(((Dictionary<int, TValue>)dictionary).Comparer, EqualityComparer<int>.Default);

    public override IEnumerable<(int Key, object? Value)> Entries(object dictionary)
    {
        foreach (var (key, value) in (Dictionary<int, TValue>)dictionary) yield return (key, value);
    }

    public override object Create(int hashSize) => hashSize > 0 ? new Dictionary<int, TValue>(hashSize) : new Dictionary<int, TValue>();

    public override bool TryAdd(object dictionary, int key, object? value) => ((Dictionary<int, TValue>)dictionary).TryAdd(key, (TValue)value!);

    public override void SetVersion(object dictionary, int version) => VersionOf((Dictionary<int, TValue>)dictionary) = version;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(Dictionary<int, TValue> dictionary);
}
