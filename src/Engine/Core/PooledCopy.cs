using System.Buffers;

namespace Engine.Core;

/// <summary>
/// A copy of a list to walk while the walk may change the list, in an array from the shared pool rather than a new
/// one each time: for the systems that walk their members every frame. Dispose it (a <c>using</c>) to give the array
/// back; the references in it are cleared then.
/// </summary>
internal readonly struct PooledCopy<T> : IDisposable where T : class
{
    private readonly T[] items;
    private readonly int count;

    public PooledCopy(List<T> list)
    {
        count = list.Count;
        items = ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(items);
    }

    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public void Dispose() => ArrayPool<T>.Shared.Return(items, clearArray: true);
}
