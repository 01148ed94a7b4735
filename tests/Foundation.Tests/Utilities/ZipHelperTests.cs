/*
 * Checks ZipHelper in both directions: packing folders, named streams and file lists, and
 * extracting to disk or to memory. Archives that it writes are read back by Python, and those it
 * extracts are mostly written by Python, so a mistake shared by its own writer and reader cannot
 * pass unnoticed. The extraction tests also cover entry names that lead outside the target folder,
 * a size limit, a wrong checksum and a truncated archive.
 */
using System.Text;
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.Utilities;

public sealed class ZipHelperTests : IDisposable
{
    // Lists every entry of a zip as "name|compress type|size|crc ok" with Python's own reader.
    private const string ListZip = """
        import sys, zipfile, zlib
        with zipfile.ZipFile(sys.argv[1]) as z:
            for i in z.infolist():
                data = z.read(i)
                print(f"{i.filename}|{i.compress_type}|{i.file_size}|{zlib.crc32(data) == i.CRC}|{data.decode()}")
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this storage,
    /// and Dispose ends it after each one.
    /// </summary>
    private readonly TestStorage storage = new();

    public void Dispose() => storage.Dispose();

    /// <summary>
    /// The folder named empty holds no file and appears in none of the expected listings: packing
    /// writes entries for files only.
    /// </summary>
    private string MakeTree()
    {
        var root = storage.PathOf("tree");
        Directory.CreateDirectory(Path.Combine(root, "sub", "deeper"));
        Directory.CreateDirectory(Path.Combine(root, "empty"));
        File.WriteAllText(Path.Combine(root, "top.txt"), "top");
        File.WriteAllText(Path.Combine(root, "sub", "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(root, "sub", "deeper", "b.txt"), "beta");
        return root;
    }

    /// <summary>
    /// Sorting makes the comparison independent of the order in which files were packed. The output
    /// is split by line, so packed contents must hold no line breaks.
    /// </summary>
    private static string[] Listing(string zip) =>
        [.. ExternalTool.Python(ListZip, zip).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal)];

    [Fact]
    public void A_folder_packs_with_or_without_a_trailing_separator_into_the_same_relative_deflated_entries()
    {
        var root = MakeTree();
        var plain = storage.PathOf("plain.zip");
        var slashed = storage.PathOf("out", "slashed.zip");

        ZipHelper.CreateZip(root, plain);
        ZipHelper.CreateZip(root + "/", slashed);

        string[] expected = ["sub/a.txt|8|5|True|alpha", "sub/deeper/b.txt|8|4|True|beta", "top.txt|8|3|True|top"];
        Assert.Equal(expected, Listing(plain));
        Assert.Equal(expected, Listing(slashed));
        Assert.Equal(0, ExternalTool.Run("unzip", "-tq", plain).ExitCode);
    }

    [Fact]
    public void Named_streams_are_named_by_what_follows_the_root_and_every_stream_is_closed()
    {
        var sources = new[] { "/data/game/s_user.dat", "/data/game/sub\\x.dat", "elsewhere.dat" }
            .Select(n => new KeyValuePair<string, Stream>(n, new MemoryStream(Encoding.UTF8.GetBytes(Path.GetFileName(n))))).ToList();
        // A source read before must still be packed whole.
        sources[0].Value.Position = 3;
        var target = new MemoryStream();

        ZipHelper.CreateZip("/data/game/", sources, target);

        Assert.All(sources, s => Assert.False(s.Value.CanRead));
        Assert.False(target.CanRead);
        var zip = storage.PathOf("named.zip");
        File.WriteAllBytes(zip, target.ToArray());
        // The size of 10 for s_user.dat shows that the stream was rewound; from position 3 only 7
        // bytes would remain. A name outside the root is kept whole, and a backslash becomes a
        // slash in the entry name only, not in the contents.
        Assert.Equal(["elsewhere.dat|8|13|True|elsewhere.dat", "s_user.dat|8|10|True|s_user.dat", "sub/x.dat|8|9|True|sub\\x.dat"], Listing(zip));
    }

    [Fact]
    public void A_list_of_files_and_folders_packs_relative_to_its_parent()
    {
        var root = MakeTree();
        var zip = storage.PathOf("list.zip");

        ZipHelper.CreateZip([Path.Combine(root, "top.txt"), Path.Combine(root, "sub")], root + "/", zip);

        Assert.Equal(["sub/a.txt|8|5|True|alpha", "sub/deeper/b.txt|8|4|True|beta", "top.txt|8|3|True|top"], Listing(zip));
    }

    [Fact]
    public void Extracting_makes_folders_of_folder_entries_and_of_file_paths()
    {
        var zip = storage.PathOf("py.zip");
        // The archive has an entry for folder/ but none for a/ or a/b/, so those two must be
        // created from the file's path.
        ExternalTool.Python("""
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
                z.writestr("folder/", "")
                z.writestr("folder/inside.txt", "in")
                z.writestr("a/b/c.txt", "deep")
            """, zip);
        var dest = storage.PathOf("dest");

        ZipHelper.UnzipFile(zip, dest);

        Assert.Equal("in", File.ReadAllText(Path.Combine(dest, "folder", "inside.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(dest, "a", "b", "c.txt")));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("ok/../../escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    public void An_entry_that_points_outside_the_target_folder_is_refused(string name)
    {
        var zip = storage.PathOf("evil.zip");
        // The placeholder has the same length as the real name, so replacing it in the raw bytes
        // keeps the lengths and offsets in the archive valid. The checksum covers only the data
        // and still matches.
        ExternalTool.Python("""
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1], "w") as z:
                z.writestr("first.txt", "kept")
                # zipfile cleans names on writing; the raw header is what a hostile archive holds.
                info = zipfile.ZipInfo("x" * len(sys.argv[2]))
                z.writestr(info, "evil")
            data = open(sys.argv[1], "rb").read().replace(b"x" * len(sys.argv[2]), sys.argv[2].encode())
            open(sys.argv[1], "wb").write(data)
            """, zip, name);
        var dest = storage.PathOf("box", "dest");

        Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipFile(zip, dest));

        // Entries are written as they are reached: the one before the refused entry stays on disk,
        // with no rollback.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(dest, "first.txt")));
        Assert.False(File.Exists(storage.PathOf("box", "escaped.txt")));
        Assert.False(File.Exists(storage.PathOf("escaped.txt")));
        // This path lies outside the test's own storage, where an unrelated file may exist, so
        // only one with this entry's contents counts as an escape.
        Assert.False(File.Exists("/tmp/escaped.txt") && File.ReadAllText("/tmp/escaped.txt") == "evil");
    }

    [Fact]
    public void Memory_extraction_gives_the_file_entries_in_archive_order_positioned_at_their_end()
    {
        var zip = storage.PathOf("mem.zip");
        ExternalTool.Python("""
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
                z.writestr("z.txt", "last letter")
                z.writestr("dir/", "")
                z.writestr("dir/a.bin", bytes(range(256)) * 40)
            """, zip);

        var entries = ZipHelper.UnzipStream(File.OpenRead(zip));

        Assert.Equal(["z.txt", "dir/a.bin"], entries.Select(e => e.Key));
        // A caller that wants to read an entry's stream must rewind it first; ToArray, used below,
        // ignores the position.
        Assert.All(entries, e => Assert.Equal(e.Value.Length, e.Value.Position));
        Assert.Equal("last letter", Encoding.UTF8.GetString(entries[0].Value.ToArray()));
        Assert.Equal(10240, entries[1].Value.Length);
    }

    [Fact]
    public void Memory_extraction_refuses_a_damaged_entry_and_more_than_its_limit()
    {
        var zip = storage.PathOf("bad.zip");
        ExternalTool.Python("""
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_STORED) as z:
                z.writestr("a.txt", "AAAAAAAAAAAAAAAA")
                z.writestr("b.txt", "B" * 5000)
            """, zip);
        var bytes = File.ReadAllBytes(zip);

        // The limit applies to the sum: the 16 bytes of a.txt fit into 1000, and the 5000 of b.txt
        // go over it, so the message names b.txt. On the next call the filter leaves b.txt out,
        // and its size no longer counts.
        var limited = Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipStream(new MemoryStream(bytes), null, maxTotalBytes: 1000));
        Assert.Contains("b.txt", limited.Message);
        Assert.Single(ZipHelper.UnzipStream(new MemoryStream(bytes), name => name == "a.txt", maxTotalBytes: 1000));

        // One stored byte changed: the length still matches, the checksum does not.
        var at = Encoding.ASCII.GetString(bytes).IndexOf("AAAA", StringComparison.Ordinal);
        // The entry is stored uncompressed, so its text appears as it is in the archive, and ASCII
        // decoding gives one character per byte, which makes the found index a byte offset.
        bytes[at] = (byte)'C';
        Assert.Contains("CRC-32", Assert.Throws<InvalidDataException>(() => ZipHelper.UnzipStream(new MemoryStream(bytes))).Message);
        // A zip keeps its central directory at the end, so the first half alone has none.
        // ThrowsAny also accepts a type derived from InvalidDataException.
        Assert.ThrowsAny<InvalidDataException>(() => ZipHelper.UnzipStream(new MemoryStream(bytes[..(bytes.Length / 2)])));
    }
}
