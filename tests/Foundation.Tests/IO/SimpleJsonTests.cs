/*
 * Checks the JSON writer and reader as a pair, through files and strings. Empty or missing input
 * gives null quietly, whereas malformed text and an unwritable path give false and one error each.
 */
using Foundation.IO;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class SimpleJsonTests
{
    /// <summary>
    /// Its data sits in public fields, which System.Text.Json skips by default, so the round trip
    /// also shows that fields are included.
    /// </summary>
    public sealed class Record
    {
        public string name = "";
        public int count;
        public List<float> values = [];
        public DayOfWeek day;
    }

    [Fact]
    public void A_record_round_trips_through_a_file_without_a_byte_order_mark()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        using var storage = new TestStorage();
        var path = storage.PathOf("deep", "r.json");
        var record = new Record { name = "a", count = 3, values = [1.5f], day = DayOfWeek.Friday };

        Assert.True(SimpleJsonWriter.WriteToFile(record, path));
        // 0xEF is the first byte of the UTF-8 byte order mark; without the mark the file starts
        // with the JSON itself.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        Assert.True(SimpleJsonReader.ReadFromFile(out Record? back, path));

        Assert.Equal(("a", 3, 1.5f, DayOfWeek.Friday), (back!.name, back.count, back.values[0], back.day));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Bad_input_gives_nothing_and_logs_only_real_errors()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        using var storage = new TestStorage();

        Assert.Null(SimpleJsonReader.ReadFromString<Record>(""));
        Assert.Null(SimpleJsonReader.ReadFromFile<Record>(""));
        Assert.Null(SimpleJsonReader.ReadFromFile<Record>(storage.PathOf("missing.json")));
        Assert.Empty(host.Errors);

        // Wrong twice over: the text "x" stands where an int belongs, and the closing brace is
        // missing.
        Assert.False(SimpleJsonReader.ReadFromString(out Record? broken, "{\"count\": \"x\""));
        Assert.Null(broken);
        Assert.Single(host.Errors);
        Assert.Contains("\n", host.Errors.Single());

        // An ordinary file stands where the target path needs a folder, so the write has to fail.
        var blocker = storage.PathOf("file");
        File.WriteAllText(blocker, "");
        Assert.False(SimpleJsonWriter.WriteToFile(new Record(), Path.Combine(blocker, "x.json")));
        Assert.Equal(2, host.Errors.Count());
    }
}
