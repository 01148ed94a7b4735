/*
 * Checks the least-recently-used cache through Recording, a subclass that overrides its creation,
 * eviction and sizing hooks. The bound applies to the sum of the entry sizes: with the default
 * weight of 1 it is an entry count, and with weighByLength it is a total text length. Evicted keys
 * are collected in order, so tests can check which entries went and in what sequence. No host or
 * shared state is involved.
 */
using Foundation.Collections;

namespace Foundation.Tests.Collections;

public sealed class LRUCacheTests
{
    /// <summary>Weighs an entry by its text's length, makes values for keys starting with "new" and records evictions.</summary>
    private sealed class Recording(int maxSize, bool weighByLength = false) : LRUCache<string, string>(maxSize)
    {
        public List<string> Evicted { get; } = [];

        /// <summary>
        /// No text has length -1, so the negative size stays switched off until a test sets a real
        /// length.
        /// </summary>
        public int NegativeFor { get; set; } = -1;

        /// <summary>
        /// Returning null means the key cannot be made, so Get answers null for it.
        /// </summary>
        protected override string? Create(string key) => key.StartsWith("new", StringComparison.Ordinal) ? key.ToUpperInvariant() : null;

        /// <summary>
        /// Runs for entries pushed out by the bound or by EvictAll; replacing a value and calling
        /// Remove leave the list empty.
        /// </summary>
        protected override void EntryEvicted(string key, string value) => Evicted.Add(key);

        protected override int SizeOf(string key, string value) => value.Length == NegativeFor ? -1 : weighByLength ? value.Length : 1;
    }

    [Fact]
    public void The_least_recently_used_entry_is_evicted_first()
    {
        var cache = new Recording(2);
        cache.Put("a", "1");
        cache.Put("b", "2");
        cache.Put("c", "3");
        Assert.Equal(["a"], cache.Evicted);
        Assert.Equal(1, cache.EvictionCount);

        cache = new Recording(2);
        cache.Put("a", "1");
        cache.Put("b", "2");
        // This read makes a the most recent entry, so the next overflow takes b.
        Assert.Equal("1", cache.Get("a"));
        cache.Put("c", "3");
        Assert.Equal(["b"], cache.Evicted);
        Assert.Equal(["a", "c"], cache.Snapshot().Keys);
    }

    [Fact]
    public void Putting_an_existing_key_returns_the_old_value_and_keeps_the_size()
    {
        var cache = new Recording(5);
        Assert.Null(cache.Put("a", "1"));

        Assert.Equal("1", cache.Put("a", "2"));

        Assert.Equal(1, cache.Size);
        Assert.Equal(2, cache.PutCount);
        Assert.Empty(cache.Evicted);
        Assert.Equal("2", cache["a"]);
    }

    [Fact]
    public void An_entry_larger_than_the_bound_is_evicted_by_its_own_put_or_creation_after_the_older_ones()
    {
        var cache = new Recording(4, weighByLength: true);
        cache.Put("a", "xx");
        cache.Put("b", "y");

        // The sizes 2, 1 and 5 add up to 8. Dropping a leaves 6 and dropping b leaves 5, still
        // above 4, so the new entry goes too.
        cache.Put("big", "zzzzz");
        Assert.Equal(["a", "b", "big"], cache.Evicted);
        Assert.Equal(0, cache.Size);

        // The created text has ten characters and is evicted at once, yet the caller still
        // receives it.
        Assert.Equal("NEWLONGKEY", cache.Get("newlongkey"));
        Assert.Equal(["a", "b", "big", "newlongkey"], cache.Evicted);
        Assert.Equal((1, 1, 0), (cache.CreateCount, cache.MissCount, cache.HitCount));
    }

    [Fact]
    public void Evicting_everything_calls_back_eldest_first_and_empties_the_size()
    {
        var cache = new Recording(10);
        foreach (var k in new[] { "a", "b", "c" }) cache.Put(k, k);
        // Moves a to the recent end, so the eldest-first order becomes b, c, a.
        _ = cache.Get("a");

        cache.EvictAll();

        Assert.Equal(["b", "c", "a"], cache.Evicted);
        Assert.Equal(0, cache.Size);
        Assert.Empty(cache.Snapshot());
    }

    [Fact]
    public void Counters_and_the_text_form()
    {
        var cache = new Recording(10);
        Assert.Equal("LruCache[maxSize=10,hits=0,misses=0,hitRate=0]", cache.ToString());

        cache.Put("a", "1");
        _ = cache.Get("a");
        Assert.Null(cache.Get("absent"));
        _ = cache.Get("newone");
        // One hit in three lookups is 33 percent, cut to a whole number. A lookup that ends by
        // creating its value still counts as a miss.
        Assert.Equal("LruCache[maxSize=10,hits=1,misses=2,hitRate=33]", cache.ToString());

        Assert.Null(cache.Remove("absent"));
        Assert.Equal("1", cache.Remove("a"));
        Assert.Equal(1, cache.Size);
        Assert.Empty(cache.Evicted);
        Assert.Equal(0, cache.EvictionCount);
    }

    [Fact]
    public void A_negative_size_and_a_null_value_are_refused()
    {
        var cache = new Recording(10) { NegativeFor = 3 };

        Assert.Throws<InvalidProgramException>(() => cache.Put("a", "bad"));
        // The put was counted before the size was refused, but nothing was stored, as the failing
        // indexer read below shows.
        Assert.Equal(1, cache.PutCount);
        Assert.Throws<ArgumentNullException>(() => cache.Put("a", null!));
        Assert.Throws<KeyNotFoundException>(() => cache["a"]);
    }
}
