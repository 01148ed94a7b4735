/*
 * Pins down the byte format of SaveCodec from both sides. The first tests decode its output with
 * NrbfDecoder and compare class names, libraries, member order and values with the literal
 * expectations of the format. The later ones go through Deserialize: round trips, shared objects,
 * then streams that are patched, cut or bit-flipped and must end in a SaveFormatException.
 * Unsupported types must fail in Serialize with NotSupportedException. The data comes from
 * SampleRecord.Make and SampleCollections.Make, so the expected numbers here follow from how those
 * build their objects.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Text;
using Foundation.Persistence;

namespace Foundation.Tests.Persistence;

/// <summary>Our writer's streams checked with the standard library's own MS-NRBF decoder, and our reader's refusals.</summary>
public sealed class SaveCodecTests
{
    private const string Int32Name = "System.Int32, " + SaveNames.SystemLibrary;

    /// <summary>
    /// The cast holds because the roots decoded here are objects of a class; a stream with an array
    /// as its root would fail at this point.
    /// </summary>
    private static ClassRecord Decode(byte[] bytes) => (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

    /// <summary>
    /// Compares the type name, the library and, for a class record, the member names in order. An
    /// array record has no members, so they are not checked there. Calling it for a class without
    /// naming members demands that the class has none.
    /// </summary>
    private static void AssertClass(SerializationRecord record, string name, string library, params string[] members)
    {
        Assert.Equal(name, record.TypeName.FullName);
        Assert.Equal(library, record.TypeName.AssemblyName!.FullName);
        if (record is ClassRecord c) Assert.Equal(members, c.MemberNames);
    }

    [Fact]
    public void Primitives_texts_dates_enumerations_and_bindables_decode_with_the_standard_reader()
    {
        var data = SampleRecord.Make();
        var bytes = SaveCodec.Serialize(data);
        var root = Decode(bytes);

        // The members are expected in the order in which SampleRecord declares its fields, so
        // moving a field changes the stream.
        AssertClass(root, "SampleRecord", SaveNames.GameLibrary,
            "count", "total", "ratio", "flag", "name", "missing", "unspecified", "utc", "local", "kind", "on", "level", "coins", "exp", "clock");
        Assert.Equal(-7, root.GetInt32("count"));
        Assert.Equal(long.MaxValue - 3, root.GetInt64("total"));
        Assert.Equal(0.1f, root.GetSingle("ratio"));
        Assert.True(root.GetBoolean("flag"));
        Assert.Equal("Zoë 七", root.GetString("name"));
        Assert.Null(root.GetString("missing"));
        foreach (var (member, expected) in new[] { ("unspecified", data.unspecified), ("utc", data.utc), ("local", data.local) })
        {
            var read = root.GetDateTime(member);
            Assert.Equal(expected.Ticks, read.Ticks);
            // Kind needs a check of its own, because two DateTime values with equal ticks compare
            // as equal whatever their kinds are.
            Assert.Equal(expected.Kind, read.Kind);
        }
        // The kind sits in the top two bits of the raw 64-bit value, beside the ticks.
        var localRaw = BitConverter.GetBytes(data.local.Ticks | (2L << 62));
        Assert.True(bytes.AsSpan().IndexOf(localRaw) > 0);

        var kind = root.GetClassRecord("kind")!;
        // An enumeration is not written as a bare number but as a class of its own, whose one
        // member holds the value.
        AssertClass(kind, "SampleKind", SaveNames.GameLibrary, "value__");
        Assert.Equal(2, kind.GetInt32("value__"));

        var bindables = new (string Member, string Type, object Value)[]
        {
            ("on", "System.Boolean", true), ("level", "System.Int32", 12), ("coins", "System.Int64", 9_876_543_210L),
            ("exp", "System.Single", -1f), ("clock", "System.DateTime", data.clock.Value),
        };
        // Each BindableProperty becomes a generic class record whose type argument carries its own
        // library name. It has the value as its one member, so listeners are not part of the
        // stream.
        foreach (var (member, type, value) in bindables)
        {
            var bindable = root.GetClassRecord(member)!;
            AssertClass(bindable, $"Sorvanti.BindableProperty`1[[{type}, {SaveNames.SystemLibrary}]]", SaveNames.BindableLibrary, "mValue");
            Assert.Equal(value, bindable.GetRawValue("mValue"));
        }
    }

    [Fact]
    public void Lists_carry_their_capacity_size_and_version()
    {
        var data = SampleCollections.Make();
        var root = Decode(SaveCodec.Serialize(data));

        var numbers = root.GetClassRecord("numbers")!;
        AssertClass(numbers, $"System.Collections.Generic.List`1[[{Int32Name}]]", SaveNames.SystemLibrary, "_items", "_size", "_version");
        // The whole backing array is written, unused room included: three values and five zeros
        // for a capacity of eight. Only _size tells a reader where the list ends.
        Assert.Equal([3, 1, 4, 0, 0, 0, 0, 0], ((SZArrayRecord<int>)numbers.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(3, numbers.GetInt32("_size"));
        // The list counts its changes, and the three additions in Make bring the version to 3.
        Assert.Equal(3, numbers.GetInt32("_version"));

        var entries = root.GetClassRecord("entries")!;
        AssertClass(entries, $"System.Collections.Generic.List`1[[SampleEntry, {SaveNames.GameLibrary}]]", SaveNames.SystemLibrary, "_items", "_size", "_version");
        var items = (SZArrayRecord<SerializationRecord>)entries.GetArrayRecord("_items")!;
        AssertClass(items, "SampleEntry[]", SaveNames.GameLibrary);
        var elements = items.GetArray();
        // Compared with the live list and not with a number, because the runtime decides how far a
        // list grows when two entries are added.
        Assert.Equal(data.entries.Capacity, elements.Length);
        Assert.Equal(2, entries.GetInt32("_size"));
        Assert.All(elements.Skip(2), Assert.Null);
        var first = (ClassRecord)elements[0]!;
        AssertClass(first, "SampleEntry", SaveNames.GameLibrary, "id", "label", "kind", "value");
        Assert.Equal(100, first.GetInt32("id"));
        Assert.Equal("e0", first.GetString("label"));
    }

    [Fact]
    public void Dictionaries_carry_version_comparer_hash_size_and_their_pairs_once_they_held_an_entry()
    {
        var root = Decode(SaveCodec.Serialize(SampleCollections.Make()));
        var pairName = $"System.Collections.Generic.KeyValuePair`2[[{Int32Name}],[SampleEntry, {SaveNames.GameLibrary}]]";

        var byId = root.GetClassRecord("byId")!;
        AssertClass(byId, $"System.Collections.Generic.Dictionary`2[[{Int32Name}],[SampleEntry, {SaveNames.GameLibrary}]]",
            SaveNames.SystemLibrary, "Version", "Comparer", "HashSize", "KeyValuePairs");
        // Four insertions give version 4. The bucket count starts at the prime 3, and the fourth
        // insertion no longer fits, so it grows to the first prime from 6 upwards, which is 7.
        Assert.Equal(4, byId.GetInt32("Version"));
        Assert.Equal(7, byId.GetInt32("HashSize"));
        AssertClass(byId.GetClassRecord("Comparer")!, $"System.Collections.Generic.GenericEqualityComparer`1[[{Int32Name}]]", SaveNames.SystemLibrary);
        Assert.Empty(byId.GetClassRecord("Comparer")!.MemberNames);
        var pairs = (SZArrayRecord<SerializationRecord>)byId.GetArrayRecord("KeyValuePairs")!;
        AssertClass(pairs, pairName + "[]", SaveNames.SystemLibrary);
        var decoded = pairs.GetArray().Cast<ClassRecord>().ToArray();
        Assert.All(decoded, p => AssertClass(p, pairName, SaveNames.SystemLibrary, "key", "value"));
        // The pairs stand in the order of insertion, which here is also the order of the keys.
        Assert.Equal([100, 101, 102, 103], decoded.Select(p => p.GetInt32("key")));
        Assert.Null(decoded[2].GetClassRecord("value")!.GetString("label"));
        // The entry shared with the list is one object in the stream.
        var listed = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("entries")!.GetArrayRecord("_items")!).GetArray()[1]!;
        // Entry 101 is second in the list and second in the dictionary. Same compares identity, so
        // a writer that stored the entry twice with equal values would fail here.
        Assert.Same(listed, decoded[1].GetClassRecord("value"));

        var never = root.GetClassRecord("levels")!;
        // A dictionary that never held an entry has no buckets, so its size is 0 and the
        // KeyValuePairs member is missing altogether, not null or empty.
        Assert.Equal(["Version", "Comparer", "HashSize"], never.MemberNames);
        Assert.Equal(0, never.GetInt32("HashSize"));
        var cleared = root.GetClassRecord("cleared")!;
        // After one insertion and one removal the three buckets remain, so the member is present
        // with an array of length 0. A reader has to accept both forms of an empty dictionary.
        Assert.Equal(3, cleared.GetInt32("HashSize"));
        Assert.Equal(0, cleared.GetArrayRecord("KeyValuePairs")!.Lengths[0]);

        var groups = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("groups")!.GetArrayRecord("KeyValuePairs")!;
        var group = ((ClassRecord)groups.GetArray()[0]!).GetClassRecord("value")!;
        AssertClass(group, $"System.Collections.Generic.List`1[[{Int32Name}]]", SaveNames.SystemLibrary, "_items", "_size", "_version");
    }

    [Fact]
    public void Reading_and_writing_again_gives_the_same_bytes_and_the_same_values()
    {
        var bytes = SaveCodec.Serialize(SampleCollections.Make());
        var read = SaveCodec.Deserialize<SampleCollections>(bytes);

        // Equal bytes are a stronger demand than equal values: capacities, versions, bucket counts
        // and shared references must all come back as they were written.
        Assert.Equal(bytes, SaveCodec.Serialize(read));
        Assert.Equal([3, 1, 4], read.numbers);
        Assert.Equal(8, read.numbers.Capacity);
        // The entry shared by list and dictionary is a single object again after reading, so a
        // change through one is seen through the other.
        Assert.Same(read.entries[1], read.byId[101]);
        Assert.Equal(SampleKind.Second, read.byId[102].kind);
        Assert.Null(read.byId[102].label);
        Assert.Equal(30, read.byId[103].value.Value);
        Assert.Equal([2, 3], read.groups[1]);

        var record = SampleRecord.Make();
        var again = SaveCodec.Deserialize<SampleRecord>(SaveCodec.Serialize(record));
        // This compares ticks alone, which is why the kind is checked on the next line.
        Assert.Equal(record.local, again.local);
        Assert.Equal(DateTimeKind.Local, again.local.Kind);
        Assert.Equal(9_876_543_210L, again.coins.Value);
        Assert.Null(again.missing);
    }

    [Fact]
    public void Lists_that_share_an_array_in_the_stream_are_read_as_lists_of_their_own()
    {
        var data = SampleCollections.Make();
        // Only a forged stream has two lists over one array with room in it; the runtime's lists share only the empty one.
        var items = typeof(List<int>).GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // The private fields are set by reflection because no public call lets one list take over
        // the array of another. With size 3 the forged group shows the same three numbers.
        items.SetValue(data.groups[4], items.GetValue(data.numbers));
        typeof(List<int>).GetField("_size", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(data.groups[4], 3);
        var read = SaveCodec.Deserialize<SampleCollections>(SaveCodec.Serialize(data));

        Assert.Equal([3, 1, 4], read.groups[4]);
        // Had the reader let both lists keep the one array, this write would turn the group into
        // 9, 1, 4.
        read.numbers[0] = 9;
        Assert.Equal([3, 1, 4], read.groups[4]);
    }

    [Fact]
    public void A_bindable_read_from_a_stream_tells_no_listener_until_one_registers()
    {
        var read = SaveCodec.Deserialize<SampleRecord>(SaveCodec.Serialize(SampleRecord.Make()));
        var seen = new List<int>();
        // Setting the value with no listener must work on an object built by the reader.
        // Registering afterwards does not call the listener with the current 13, so 14 is the
        // first value it hears.
        read.level.Value = 13;
        read.level.Register(seen.Add);
        read.level.Value = 14;
        Assert.Equal([14], seen);
    }

    [Fact]
    public void A_stream_naming_a_class_outside_the_format_is_refused()
    {
        var bytes = SaveCodec.Serialize(SampleCollections.Make());
        // Latin-1 maps every byte to one character and back, so only the class name changes.
        var patched = Encoding.Latin1.GetBytes(Encoding.Latin1.GetString(bytes).Replace("SampleKind", "SampleKinX", StringComparison.Ordinal));
        NrbfDecoder.Decode(new MemoryStream(patched)); // still a well-formed stream

        var refused = Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SampleCollections>(patched));
        Assert.Contains("SampleKinX", refused.Message);
        // A root of another record class is refused as well.
        Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SampleRecord>(bytes));
    }

    [Fact]
    public void A_stream_with_a_forged_value_is_refused_for_what_it_holds()
    {
        // A date past the last tick.
        var record = SaveCodec.Serialize(SampleRecord.Make());
        // The top two bits of long.MaxValue are 01, the valid kind for UTC, but the other 62 bits
        // give about 4.6e18 ticks, beyond the roughly 3.2e18 of DateTime.MaxValue. So the range of
        // the ticks is what gets refused.
        Forge(record, BitConverter.GetBytes(SaveDates.ToRaw(SampleRecord.Make().utc)), BitConverter.GetBytes(long.MaxValue));
        Assert.Contains("a date of", Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SampleRecord>(record)).Message);

        // A reference to an object the stream does not hold: the root's first member names the list of numbers, object 3.
        var collections = SaveCodec.Serialize(SampleCollections.Make());
        Forge(collections, [9, .. BitConverter.GetBytes(3)], [9, .. BitConverter.GetBytes(999)]);
        Assert.Contains("object 999", Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SampleCollections>(collections)).Message);

        // Overwrites the first match in place, so both arrays must be equally long or the bytes
        // behind would be hit. The assertion catches a stream that no longer holds the sought
        // bytes, where the test would otherwise forge nothing.
        static void Forge(byte[] bytes, byte[] find, byte[] replace)
        {
            var at = bytes.AsSpan().IndexOf(find);
            Assert.True(at >= 0);
            replace.CopyTo(bytes, at);
        }
    }

    [Fact]
    public void Truncated_and_bit_flipped_streams_fail_only_with_the_format_error()
    {
        var bytes = SaveCodec.Serialize(SampleCollections.Make());
        var positions = StructuralPositions(bytes);
        // Each position serves as a length, from the empty stream up to one with just the last
        // bytes missing. The full length is not among them, so each cut must be refused.
        foreach (var length in positions)
            Assert.Throws<SaveFormatException>(() => SaveCodec.Deserialize<SampleCollections>(bytes[..length]));

        var refused = 0;
        foreach (var i in positions)
        {
            foreach (var bit in new[] { 0x01, 0x10, 0x80 })
            {
                // Each flip works on a fresh copy, so exactly one bit differs from the good stream
                // at a time.
                var flipped = (byte[])bytes.Clone();
                flipped[i] ^= (byte)bit;
                try
                {
                    SaveCodec.Deserialize<SampleCollections>(flipped);
                }
                catch (SaveFormatException)
                {
                    refused++;
                }
            }
        }
        // Flips inside a value only change the value; flips in the structure are refused.
        Assert.InRange(refused, positions.Count, 3 * positions.Count);
    }

    /// <summary>
    /// Every position of the stream but the middle of long texts (type and library names), where each byte is cut or
    /// changed like its neighbours; the first and last bytes of every text stay, so every record edge is tried. The
    /// standard decoder takes a while per stream, and the names make up most of the bytes.
    /// </summary>
    private static List<int> StructuralPositions(byte[] bytes)
    {
        const int kept = 4;
        var positions = new List<int>();
        var run = 0;
        // The loop goes one step past the end so that a run of printable bytes reaching the last
        // byte is still handled.
        for (var i = 0; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] is >= 0x20 and < 0x7f)
            {
                run++;
                continue;
            }
            var start = i - run;
            // A run at 20 to 29 ends with i = 30 and yields 20 to 23 and 26 to 29, leaving out 24
            // and 25. Runs of up to eight bytes are kept whole, so short values that happen to
            // look like text are not thinned out.
            for (var j = start; j < i; j++)
                if (j - start < kept || i - j <= kept) positions.Add(j);
            // The byte that ended the run is itself not printable and is always tried. At i ==
            // bytes.Length there is no such byte.
            if (i < bytes.Length) positions.Add(i);
            run = 0;
        }
        return positions;
    }

    [Fact]
    public void Types_the_format_cannot_hold_are_refused_before_anything_is_written()
    {
        Assert.Throws<NotSupportedException>(() => SaveCodec.Serialize(new Dictionary<string, int>()));
        Assert.Throws<NotSupportedException>(() => SaveCodec.Serialize(new NotMarked()));
        // The key and value types are allowed here, so the refusal comes from the comparer, which
        // is not the default one for int.
        Assert.Throws<NotSupportedException>(() => SaveCodec.Serialize(new Dictionary<int, int>(new ReverseComparer())));
        // WithArray is marked as serializable, so its array field is what the format cannot take.
        Assert.Throws<NotSupportedException>(() => SaveCodec.Serialize(new WithArray()));
    }

    /// <summary>
    /// Treats keys as equal just as the default comparer does. It is refused for its type, because
    /// the stream can name only the comparer the format knows.
    /// </summary>
    private sealed class ReverseComparer : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => x == y;

        public int GetHashCode(int obj) => -obj;
    }
}

#pragma warning disable CA1812 // Made only to be refused.
/// <summary>
/// Lacks [Serializable] while its single int field would be fine, so the missing mark is the one
/// reason for a refusal.
/// </summary>
internal sealed class NotMarked
{
    public int value = 1;
}

[Serializable]
internal sealed class WithArray
{
    public int[] values = [1];
}
