/*
 * Checks a dictionary that links its entries in a chain from eldest to latest beside a hash table.
 * The accessOrder flag decides whether reads move an entry to the end of the chain; writes move it
 * in both modes. Because a read can itself change the order, the sequence of calls within a test
 * matters. Chain renders the enumeration order, and Abc builds the three-entry start state shared
 * by several tests.
 */
namespace Foundation.Tests.Collections;

// Inside the namespace, so it wins over the framework's type of the same name.
using Foundation.Collections;

public sealed class OrderedDictionaryTests
{
    /// <summary>
    /// Enumerating does not count as an access, so this can be called between steps without
    /// disturbing access order.
    /// </summary>
    private static string Chain<TV>(OrderedDictionary<string, TV> d) => string.Join(",", d.Select(p => p.Key));

    private static OrderedDictionary<string, string> Abc(bool accessOrder)
    {
        var d = new OrderedDictionary<string, string>(accessOrder);
        d.Add("a", "1");
        d.Add("b", "2");
        d.Add(new KeyValuePair<string, string>("c", "3"));
        return d;
    }

    [Theory]
    [InlineData(false, "a,b,c", "a,c,b")]
    [InlineData(true, "b,c,a", "c,a,b")]
    public void Reads_move_entries_only_in_access_order_and_writes_always_move_them(bool accessOrder, string afterReads, string afterWrite)
    {
        var d = Abc(accessOrder);

        Assert.True(d.TryGetValue("a", out var a));
        Assert.Equal("1", a);
        // Neither this nor the pair test moves an entry: in access order just the read of a
        // counts, which turns a,b,c into b,c,a.
        var hasKey = d.ContainsKey("b");
        Assert.True(hasKey);
        // The pair test looks at the key only.
        var hasPair = d.Contains(new("c", "not compared"));
        Assert.True(hasPair);
        Assert.Equal(afterReads, Chain(d));

        // A write moves b to the end in both modes: a,b,c becomes a,c,b, and b,c,a becomes c,a,b.
        d["b"] = "22";
        Assert.Equal("22", d["b"]);
        Assert.Equal(afterWrite, Chain(d));
        // The keys are one letter long, so the first character of the chain text is the eldest
        // key.
        Assert.Equal(afterWrite[..1], d.Eldest.Key);
    }

    [Fact]
    public void Writing_null_deletes_a_present_key_and_leaves_an_absent_one_absent()
    {
        var d = Abc(accessOrder: false);

        // Assigning null acts as a removal, so the count falls to 2; for an absent key it adds
        // nothing.
        d["b"] = null!;
        d["zz"] = null!;

        Assert.Equal("a,c", Chain(d));
        Assert.Equal(2, d.Count);
        Assert.False(d.ContainsKey("zz"));
    }

    [Fact]
    public void Keys_values_and_copies_follow_the_hash_order_while_the_enumerator_follows_the_chain()
    {
        var d = new OrderedDictionary<int, string>(accessOrder: true);
        for (var i = 0; i < 5; i++) d.Add(i, "v" + i);
        _ = d[0];
        d.Remove(2);
        d.Add(2, "again");

        // A framework dictionary put through the same adds and removes supplies the expected hash
        // order, so the test need not spell out an order that is not promised.
        var hashOrder = new Dictionary<int, string>();
        for (var i = 0; i < 5; i++) hashOrder.Add(i, "");
        hashOrder.Remove(2);
        hashOrder.Add(2, "");
        Assert.Equal(hashOrder.Keys, d.Keys);
        Assert.Equal(hashOrder.Keys.Select(k => k == 2 ? "again" : "v" + k), d.Values);
        var copy = new KeyValuePair<int, string>[7];
        // Seven slots starting at 2 leave exactly room for the five entries; starting at 3 leaves
        // four, and the copy is refused.
        d.CopyTo(copy, 2);
        Assert.Equal(hashOrder.Keys, copy.Skip(2).Select(p => p.Key));
        // Reading 0 gives 1,2,3,4,0, and removing and adding 2 again puts it last.
        Assert.Equal([1, 3, 4, 0, 2], d.Select(p => p.Key));
        Assert.Throws<ArgumentException>(() => d.CopyTo(copy, 3));
    }

    [Fact]
    public void Empty_and_absent_keys_fail_and_removing_an_absent_key_changes_nothing()
    {
        var d = Abc(accessOrder: false);

        // ThrowsAny also accepts derived types such as ArgumentNullException, while the parameter
        // name is fixed.
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => d[null!]).ParamName);
        Assert.Equal("key", Assert.ThrowsAny<ArgumentException>(() => d[null!] = "x").ParamName);
        Assert.Throws<KeyNotFoundException>(() => d["zz"]);
        Assert.Throws<ArgumentException>(() => d.Add("a", "again"));
        Assert.False(d.Remove("zz"));
        Assert.True(d.Remove(new KeyValuePair<string, string>("a", "not compared")));
        Assert.Equal("b,c", Chain(d));

        d.Clear();
        Assert.Empty(d);
        Assert.Throws<InvalidOperationException>(() => d.Eldest);
    }

    [Fact]
    public void An_enumerator_steps_on_past_an_entry_removed_under_it_and_starts_over_after_reset()
    {
        var d = Abc(accessOrder: false);
        var walk = d.GetEnumerator();

        Assert.True(walk.MoveNext());
        // The entry under the enumerator leaves the dictionary, yet the walk can still step from
        // it to b.
        d.Remove(walk.Current.Key);
        Assert.True(walk.MoveNext());
        Assert.Equal("b", walk.Current.Key);

        // Reset goes back to the entry the walk first started on, so a appears again although it
        // was removed; two more steps reach b and c.
        walk.Reset();
        Assert.True(walk.MoveNext());
        Assert.Equal("a", walk.Current.Key);
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        Assert.False(walk.MoveNext());
        Assert.False(walk.MoveNext());
    }

    [Fact]
    public void Accessing_every_position_keeps_the_chain_whole()
    {
        // Head, middle and tail accesses each relink differently.
        var d = new OrderedDictionary<int, int>(accessOrder: true);
        for (var i = 0; i < 4; i++) d.Add(i, i);
        var expected = new List<int> { 0, 1, 2, 3 };
        // Read 0 takes the head, 2 the middle, and the second 3 in a row the tail, which leaves
        // the order as it was.
        foreach (var k in new[] { 0, 2, 3, 3, 1, 0, 2 })
        {
            _ = d[k];
            // Removing and appending in a plain list models the move to the end of the chain.
            expected.Remove(k);
            expected.Add(k);
            Assert.Equal(expected, d.Select(p => p.Key));
            Assert.Equal(expected[0], d.Eldest.Key);
        }
    }
}
