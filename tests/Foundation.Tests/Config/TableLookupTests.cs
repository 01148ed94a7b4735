/*
 * Checks lookups in configuration tables whose row keys are parts joined by colons. Tem finds one
 * row by its full key and falls back key by key from the custom set to the current language and
 * then to english. Lis and Arr select rows by their leading key parts and settle on one whole set
 * before filtering. Table imitates a generated table with lazily built maps, and PlainTable fills
 * them up front. The custom set's name is static, so it is reset before and after each test.
 */
using Foundation.Config;

namespace Foundation.Tests.Config;

public sealed class TableLookupTests : IDisposable
{
    public TableLookupTests() => ConfigConstants.customKey = "";

    /// <summary>
    /// A name left set would redirect Tem in whichever test runs next.
    /// </summary>
    public void Dispose() => ConfigConstants.customKey = "";

    private sealed class Row(string key, string value = "") : IKey
    {
        public string key = key;
        public string value = value;

        public string GetKey() => key;
    }

    /// <summary>Shaped like a generated table: rows in a field, the "english" set made on first use.</summary>
    private sealed class Table(params Row[] rows) : EngineTableCollection<Row>
    {
        public Row[] data = rows;
        /// <summary>
        /// A writable field, so a test can switch the language after the table is built.
        /// </summary>
        public string Language = "english";

        public override Dictionary<string, Row[]> rawData => _dataRawDic ??= CreateRawData(data);

        /// <summary>
        /// Built on the first lookup and then kept in the inherited field, so a repeated key shows
        /// up at that point and not on construction.
        /// </summary>
        public override Dictionary<string, Dictionary<string, Row>> msData => _dataDic ??= CreateKeyedData(data);

        public override string GetLanguage() => Language;
    }

    /// <summary>
    /// The keys 10 and 100 begin with the text 1 without having 1 as a key part, which exposes any
    /// matching by plain text prefix.
    /// </summary>
    private static Table Sample() => new(new("1"), new("1:2", "one-two"), new("10"), new("10:3"), new("100"), new("2"));

    /// <summary>
    /// A ready-joined 1:2 passed as a single part finds the same row as 1 and 2, because joining
    /// one part leaves it unchanged.
    /// </summary>
    public static TheoryData<string[], string?> TemCases => new()
    {
        { ["1", "2"], "1:2" },
        { ["1"], "1" },
        { ["1:2"], "1:2" },
        { ["3"], null },
        { ["1", "2", "3"], null },
    };

    [Theory]
    [MemberData(nameof(TemCases))]
    public void Tem_joins_the_parts_with_colons(string[] keys, string? expected) =>
        Assert.Equal(expected, Sample().Tem(keys)?.key);

    [Fact]
    public void Tem_of_one_part_does_not_find_a_composite_key()
    {
        var table = new Table(new Row("1:2"));
        Assert.Null(table.Tem("1"));
        Assert.NotNull(table.Tem("1", "2"));
    }

    /// <summary>
    /// Unlike Lis and Arr, which answer with the whole table when given no parts, Tem throws.
    /// </summary>
    [Fact]
    public void Tem_needs_a_key_part() => Assert.Throws<ArgumentException>(() => Sample().Tem());

    [Fact]
    public void Tem_prefers_the_override_then_the_language_then_english_key_by_key()
    {
        var table = Sample();
        table.InstallSet("chinese", [new Row("1", "yi")]);
        table.InstallSet("custom", [new Row("2", "er-custom")]);
        table.Language = "chinese";

        Assert.Equal("yi", table.Tem("1")!.value);
        Assert.Equal("one-two", table.Tem("1", "2")!.value);
        // The chinese set has no row 2, so the english row answers, and its value is empty.
        Assert.Equal("", table.Tem("2")!.value);

        ConfigConstants.customKey = "custom";
        Assert.Equal("er-custom", table.Tem("2")!.value);
        // The custom set lacks key 1, so the search goes on to the chinese set before english.
        Assert.Equal("yi", table.Tem("1")!.value);
    }

    [Fact]
    public void A_language_without_a_set_of_its_own_answers_from_english()
    {
        var table = Sample();
        table.Language = "chinesesimplified";
        Assert.Equal("1:2", table.Tem("1", "2")!.key);
        Assert.Equal(6, table.Lis().Count);
        Assert.Same(table.data, table.Arr());
    }

    /// <summary>
    /// Asking for 10 gives 10 and 10:3 but not 100, since a match must end at a colon or at the end
    /// of the key.
    /// </summary>
    public static TheoryData<string[], string[]> PrefixCases => new()
    {
        { ["10"], ["10", "10:3"] },
        { ["1"], ["1", "1:2"] },
        { ["10", "3"], ["10:3"] },
        { ["1", "2"], ["1:2"] },
        { ["4"], [] },
        { [], ["1", "1:2", "10", "10:3", "100", "2"] },
    };

    [Theory]
    [MemberData(nameof(PrefixCases))]
    public void Lis_and_Arr_match_whole_key_parts_in_table_order(string[] keys, string[] expected)
    {
        var table = Sample();
        Assert.Equal(expected, table.Lis(keys).Select(r => r.key));
        Assert.Equal(expected, table.Arr(keys).Select(r => r.key));
    }

    [Fact]
    public void Arr_without_parts_is_the_tables_own_array_and_Lis_a_new_list()
    {
        var table = Sample();
        // With no parts the table's own array comes back, so writing to it would change the table;
        // with parts a new array is made per call.
        Assert.Same(table.data, table.Arr());
        Assert.NotSame(table.Arr("1"), table.Arr("1"));
        var list = table.Lis();
        list.Clear();
        Assert.Equal(6, table.Lis().Count);
    }

    [Fact]
    public void Lists_fall_back_set_by_set_while_single_rows_fall_back_key_by_key()
    {
        var table = Sample();
        table.InstallSet("chinese", [new Row("1", "yi")]);
        table.Language = "chinese";

        // The chinese set exists, so its single row is the whole answer and english rows are not
        // mixed in, while Tem still finds 2 in english.
        Assert.Equal(["1"], table.Lis().Select(r => r.key));
        Assert.Equal("2", table.Tem("2")!.key);
        // The raw arrays keep the asset's own rows: an installed set changes only the keyed map.
        Assert.Same(table.data, table.Arr());
    }

    [Fact]
    public void A_removed_set_gives_way_to_english_again()
    {
        var table = Sample();
        table.InstallSet("chinese", [new Row("1", "yi")]);
        table.Language = "chinese";
        Assert.True(table.RemoveSet("chinese"));
        // The second call finds nothing to remove and says so with false.
        Assert.False(table.RemoveSet("chinese"));
        Assert.Equal("", table.Tem("1")!.value);
    }

    [Fact]
    public void A_table_without_its_language_or_english_answers_nothing()
    {
        // With neither raw rows nor keyed maps supplied, a single lookup gives null and the list
        // forms give empty results, not exceptions.
        var table = new BareTable();
        Assert.Null(table.Tem("1"));
        Assert.Empty(table.Lis("1"));
        Assert.Empty(table.Arr());
        Assert.Same(table.msData, table.Dic);
    }

    [Fact]
    public void A_repeated_key_names_the_table_and_the_key()
    {
        var table = new Table(new Row("7"), new Row("7"));
        // Building the keyed map on this first lookup hits the second row 7; the message carries
        // the table type's name and the quoted key.
        var ex = Assert.Throws<InvalidDataException>(() => table.Tem("7"));
        Assert.Contains("Table", ex.Message);
        Assert.Contains("\"7\"", ex.Message);
    }

    private sealed class BareTable : EngineTableCollection<Row>;

    private sealed class PlainTable : TableCollection<Row>
    {
        /// <summary>
        /// Both maps are filled here under english, as this table has no lazy overrides to build
        /// them later.
        /// </summary>
        public PlainTable(params Row[] rows)
        {
            _dataRawDic = new() { ["english"] = rows };
            _dataDic = new() { ["english"] = rows.ToDictionary(r => r.key) };
        }
    }

    [Fact]
    public void The_plain_twin_looks_up_the_same_way()
    {
        var table = new PlainTable(new("10"), new("10:3"), new("100"));
        Assert.Equal(["10", "10:3"], table.Lis("10").Select(r => r.key));
        Assert.Equal("10:3", table.Tem("10", "3")!.key);
        Assert.Same(table.rawData["english"], table.Arr());
    }
}
