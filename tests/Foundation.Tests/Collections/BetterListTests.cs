/*
 * Pins down how BetterList obtains, grows, trims and returns its backing arrays, and how its list
 * operations behave at and past the ends. Storage tests compare buffer by reference, which shows
 * whether a list received an array that another one gave back. They therefore depend on the exact
 * order of adds, trims and releases. The host supplies the frames by which the pool measures how
 * long a free array has gone unused.
 */
using Foundation.Collections;
using TestSupport;

namespace Foundation.Tests.Collections;

/// <summary>The pool is per element type and process-wide: each test starts from an empty one on a fresh host.</summary>
public sealed class BetterListTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds one item at a time, so the storage comes from the normal growth path: one to 32 items
    /// on an empty pool give a 32-slot array.
    /// </summary>
    private static BetterList<int> Of(params int[] items)
    {
        var list = new BetterList<int>();
        foreach (var i in items) list.Add(i);
        return list;
    }

    [Fact]
    public void Growth_takes_arrays_from_the_pool_that_other_lists_gave_back()
    {
        var first = Of([.. Enumerable.Range(0, 32)]);
        var thirtyTwo = first.buffer!;
        Assert.Equal(32, thirtyTwo.Length);

        // The 33rd item does not fit, so the list moves to 64 slots and hands its 32-slot array to
        // the pool, where the next list finds it.
        first.Add(32);
        Assert.Equal(64, first.buffer!.Length);
        Assert.Equal(Enumerable.Range(0, 33), first);

        var second = Of(7);
        Assert.Same(thirtyTwo, second.buffer);
        Assert.Equal(7, second[0]);
    }

    [Fact]
    public void A_new_list_takes_the_shortest_free_array_that_is_long_enough()
    {
        var big = new BetterList<int>();
        big.Reserve(1024);
        var array = big.buffer!;
        big.Release();
        Assert.Null(big.buffer);

        // One item would need just 32 slots, but the large array is the sole free one and is long
        // enough, so it is used instead of a new allocation.
        Assert.Same(array, Of(1).buffer);
    }

    [Theory]
    [InlineData(100, 192)]
    [InlineData(33, 64)]
    [InlineData(32, 32)]
    [InlineData(1, 32)]
    public void Reserving_on_an_empty_pool_follows_the_growth_rule(int capacity, int length)
    {
        // Asking for 33 gives 64, yet asking for 100 gives 192 and not 128, so growth is not plain
        // doubling. A fitting free array would be taken first, hence the empty pool.
        var list = new BetterList<int>();
        list.Reserve(capacity);
        Assert.Equal(length, list.buffer!.Length);
    }

    [Fact]
    public void Trimming_shrinks_to_the_items_and_an_empty_list_gives_its_storage_back()
    {
        var list = Of(1, 2, 3, 4, 5);
        var thirtyTwo = list.buffer!;

        // ToArray trims first: the five items move to a five-slot array that becomes the list's
        // buffer and is also the result, so caller and list share it.
        var array = list.ToArray();
        Assert.Equal([1, 2, 3, 4, 5], array!);
        Assert.Same(array, list.buffer);
        Assert.Same(thirtyTwo, Of(9).buffer);

        var again = Of(6, 7, 8, 9, 10);
        // The five-slot array must be free before Trim runs, since Trim looks for one of exactly
        // the item count.
        list.Release();
        again.Trim();
        Assert.Same(array, again.buffer);

        var empty = Of(1);
        empty.Clear();
        Assert.Null(empty.ToArray());
        Assert.Null(empty.buffer);
    }

    [Theory]
    [InlineData(11_999, true)]
    [InlineData(12_000, false)]
    public void Free_arrays_of_a_length_other_than_a_power_of_two_go_when_unused_for_12000_frames(int frames, bool kept)
    {
        var list = Of(1, 2, 3, 4, 5);
        list.Trim();
        var five = list.buffer!;
        list.Release();

        host.RunFrames(frames);
        // A pool lookup runs one sweep step per frame; the 5-slot node is the first one it looks at.
        var churn = Of(1);
        churn.Release();
        var next = Of(1, 2, 3, 4, 5);
        next.Trim();

        // At 11,999 frames the five-slot array is still pooled and Trim picks it up; at 12,000 it
        // is gone and Trim gets another of the same length.
        Assert.Equal(kept, ReferenceEquals(five, next.buffer));
        Assert.Equal(5, next.buffer!.Length);
    }

    [Fact]
    public void Insert_remove_and_pop_at_and_beyond_the_ends()
    {
        var list = Of(1, 2, 3);

        // Index 3 equals the size and appends. Indexes 99 and -1 are out of range and append as
        // well, so 5 and 6 land at the end.
        list.Insert(3, 4);
        list.Insert(99, 5);
        list.Insert(-1, 6);
        list.Insert(0, 0);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], list);

        // With seven items, 7 and -1 are out of range and ignored; the removal at 0 alone takes
        // effect, leaving six.
        list.RemoveAt(7);
        list.RemoveAt(-1);
        list.RemoveAt(0);
        Assert.Equal(6, list.size);
        // The slot vacated at the end is reset to the default, so a removed item does not linger
        // in the buffer.
        Assert.Equal(0, list.buffer![6]);
        Assert.True(list.Remove(4));
        Assert.False(list.Remove(42));
        Assert.Equal([1, 2, 3, 5, 6], list);
        Assert.Equal(4, list.IndexOf(6));
        Assert.Equal(-1, new BetterList<int>().IndexOf(6));
        Assert.False(new BetterList<int>().Contains(0));

        Assert.Equal(6, list.Pop());
        Assert.Equal(0, new BetterList<int>().Pop());
        Assert.Null(new BetterList<string>().Pop());
    }

    [Fact]
    public void Ranges_insert_in_place_and_bad_ranges_change_nothing()
    {
        var list = Of(1, 5);

        // Takes three items from offset 1 of the source, that is 2, 3 and 4, and puts them before
        // the 5.
        list.InsertRange(1, 1, [0, 2, 3, 4, 9], 3);
        // AddRange cuts a count of 10 down to the two items present, whereas InsertRange with an
        // explicit offset throws when offset plus count runs past the source.
        list.AddRange([6, 7], 10);
        list.InsertRange(0, null, 3);
        list.InsertRange(0, [8], 0);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], list);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(8, 0, [1], 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.InsertRange(0, 2, [1], 1));
        Assert.Throws<ArgumentException>(() => list.InsertRange(0, 1, [1, 2, 3], 3));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], list);

        var grown = Of();
        grown.AddRange([.. Enumerable.Range(0, 100)], 100);
        Assert.Equal(192, grown.buffer!.Length);
    }

    [Fact]
    public void Sorting_is_ascending_and_keeps_equal_items_in_their_order()
    {
        var list = new BetterList<(int Key, string Tag)>();
        foreach (var item in new[] { (3, "a"), (1, "b"), (2, "c"), (1, "d"), (3, "e"), (0, "f"), (2, "g") }) list.Add(item);

        list.Sort((l, r) => l.Key.CompareTo(r.Key));

        // The pairs b and d, c and g, a and e share a key and keep the order in which they were
        // added, so the sort must stay stable.
        Assert.Equal(["f", "b", "d", "c", "g", "a", "e"], list.Select(i => i.Tag));
        var one = Of(4);
        one.Sort((l, r) => l - r);
        Assert.Equal([4], one);
        new BetterList<int>().Sort((l, r) => l - r);
    }

    [Fact]
    public void The_enumerator_reads_the_size_at_every_step_and_cannot_be_reset()
    {
        var list = Of(1, 2, 3);
        var seen = new List<int>();
        foreach (var i in list)
        {
            seen.Add(i);
            // Removing the 3 while standing on the 1 shrinks the size to 2, so the loop ends after
            // the 2. The framework's List would throw here.
            if (i == 1) list.RemoveAt(2);
        }
        Assert.Equal([1, 2], seen);
        Assert.Empty(new BetterList<int>());
        Assert.Throws<NotSupportedException>(() => list.GetEnumerator().Reset());
    }
}
