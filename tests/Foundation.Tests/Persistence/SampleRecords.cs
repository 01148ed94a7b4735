/*
 * Supplies the records that the persistence tests save and read back. SampleRecord covers single
 * values and SampleCollections covers lists and dictionaries, and each has a Make method that
 * fills it with values likely to expose a wrong format. The codec tests check member names,
 * capacities and counts of these objects literally, so a change to a field's name or order, or to
 * the steps in Make, has to be matched there.
 */
using Foundation.Architecture;

#pragma warning disable CA1051, CA1002, CA2227 // Public fields and concrete collections are what the save format holds.

namespace Foundation.Tests.Persistence;

public enum SampleKind
{
    None = 0,
    First = 1,
    Second = 2,
}

/// <summary>Every kind of member a save record may hold, apart from collections.</summary>
[Serializable]
public sealed class SampleRecord
{
    public int count;
    public long total;
    public float ratio;
    public bool flag;
    public string? name;
    public string? missing;
    public DateTime unspecified;
    public DateTime utc;
    public DateTime local;
    public SampleKind kind;
    public BindableProperty<bool> on = new();
    public BindableProperty<int> level = new();
    public BindableProperty<long> coins = new();
    public BindableProperty<float> exp = new();
    public BindableProperty<DateTime> clock = new();

    /// <summary>
    /// The values reach past easy cases: coins does not fit in 32 bits, name needs several bytes
    /// per character, local has ticks below a millisecond, and missing stays null.
    /// </summary>
    public static SampleRecord Make() => new()
    {
        count = -7,
        total = long.MaxValue - 3,
        ratio = 0.1f,
        flag = true,
        name = "Zoë 七",
        unspecified = new DateTime(1, 1, 1, 7, 50, 0),
        utc = new DateTime(2026, 12, 26, 8, 0, 0, DateTimeKind.Utc),
        local = new DateTime(2026, 6, 1, 23, 59, 58, DateTimeKind.Local).AddTicks(1234),
        kind = SampleKind.Second,
        on = new(true),
        level = new(12),
        coins = new(9_876_543_210L),
        exp = new(-1f),
        clock = new(new DateTime(1, 1, 3, 0, 10, 0)),
    };
}

[Serializable]
public sealed class SampleEntry
{
    public int id;
    public string? label;
    public SampleKind kind;
    public BindableProperty<int> value = new();
}

/// <summary>Lists and int-keyed dictionaries of primitives, of classes and of lists.</summary>
[Serializable]
public sealed class SampleCollections
{
    public List<int> numbers = [];
    public List<SampleEntry> entries = [];
    public Dictionary<int, SampleEntry> byId = [];
    public Dictionary<int, int> levels = [];
    public Dictionary<int, int> cleared = [];
    public Dictionary<int, List<int>> groups = [];

    public static SampleCollections Make()
    {
        // Room for eight with three added keeps capacity and count apart, so a test can tell which
        // one was written.
        var data = new SampleCollections { numbers = new List<int>(8) { 3, 1, 4 } };
        for (var i = 0; i < 4; i++)
        {
            var entry = new SampleEntry { id = 100 + i, label = i == 2 ? null : $"e{i}", kind = (SampleKind)(i % 3), value = new(i * 10) };
            data.byId[entry.id] = entry;
            // The first two entries are the same objects as in byId, which lets tests check that
            // shared references survive.
            if (i < 2) data.entries.Add(entry);
        }
        // Adding and removing leaves a dictionary that is empty but has allocated its buckets,
        // unlike levels, which never held an entry.
        data.cleared[5] = 6;
        data.cleared.Remove(5);
        data.groups[1] = [2, 3];
        data.groups[4] = [];
        return data;
    }
}
