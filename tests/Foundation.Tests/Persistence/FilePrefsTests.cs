/*
 * Checks how FilePrefs keeps ints, floats and strings in memory and writes them to one
 * filePrefs_*.dat file per kind. xUnit makes a new instance of the class for each test, so each
 * test has a TestHost and storage folder of its own. A typical test sets values, calls Save, then
 * reads the raw bytes or asks a second FilePrefs over the same folder. Damage and failed writes
 * are followed through host.Errors and the static StorageNotice.
 */
using System.Text;
using Engine.App;
using Foundation.Persistence;
using TestSupport;

namespace Foundation.Tests.Persistence;

public sealed class FilePrefsTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call makes a new FilePrefs over the same folder, so a second call plays a later run: it
    /// finds what was saved, not what the first instance still holds in memory.
    /// </summary>
    private FilePrefs Prefs() => new(new FolderPathProvider(host.Storage.Root));

    [Fact]
    public void Records_are_keys_with_a_seven_bit_length_prefix_and_little_endian_values()
    {
        var prefs = Prefs();
        // A length of 200 does not fit in seven bits, so the prefix takes two bytes: the low seven
        // bits, 0x48, with the continuation bit give 0xC8, and 200 >> 7 gives 0x01.
        var longKey = new string('k', 200);
        prefs.SetInt(longKey, -2);
        prefs.SetInt("ü", 0x01020304);
        prefs.SetFloat("f", 1.5f);
        prefs.SetString("s", "名前");
        prefs.Save();

        var ints = File.ReadAllBytes(host.Storage.PathOf("filePrefs_int.dat"));
        Assert.Equal([0xC8, 0x01], ints[..2]);
        using (var reader = new BinaryReader(new MemoryStream(ints), Encoding.UTF8))
        {
            Assert.Equal(longKey, reader.ReadString());
            Assert.Equal(-2, reader.ReadInt32());
            Assert.Equal("ü", reader.ReadString());
            Assert.Equal(0x01020304, reader.ReadInt32());
            // Ending exactly at the end of the stream shows that nothing follows the two records,
            // neither a count nor padding.
            Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
        }
        Assert.Equal([0x04, 0x03, 0x02, 0x01], ints[^4..]);
        using (var reader = new BinaryReader(File.OpenRead(host.Storage.PathOf("filePrefs_float.dat")), Encoding.UTF8))
        {
            Assert.Equal("f", reader.ReadString());
            Assert.Equal(1.5f, reader.ReadSingle());
        }
        // The second length counts bytes, not characters: the two characters take three UTF-8
        // bytes each, hence 6.
        Assert.Equal([1, (byte)'s', 6, .. Encoding.UTF8.GetBytes("名前")], File.ReadAllBytes(host.Storage.PathOf("filePrefs_string.dat")));
        Assert.Equal(prefs.SaveStringValue(false), File.ReadAllBytes(host.Storage.PathOf("filePrefs_string.dat")));
    }

    [Fact]
    public void Booleans_live_among_the_ints_as_one_or_zero()
    {
        var prefs = Prefs();
        prefs.SetBool("a", true);
        prefs.SetInt("b", 2);
        prefs.SetBool("c", false);

        Assert.Equal(1, prefs.GetInt("a", 5));
        // The key exists, so the default of true is not used, and a stored 2 does not count as
        // true.
        Assert.False(prefs.GetBool("b", true));
        Assert.Equal(0, prefs.GetInt("c", 5));
        Assert.True(prefs.GetBool("missing", true));
        Assert.Equal(["a", "b", "c"], prefs.intValues.Keys);
    }

    [Fact]
    public void A_key_held_by_two_maps_is_listed_twice_and_deleted_from_both()
    {
        var prefs = Prefs();
        prefs.SetInt("k", 1);
        prefs.SetString("k", "v");
        prefs.SetFloat("f", 2f);

        // Keys come map by map, ints, then floats, then strings, which is why "f" stands between
        // the two "k".
        Assert.Equal(["k", "f", "k"], prefs.GetAllKeys());
        prefs.DeleteKey("k");
        prefs.DeleteKey("");
        Assert.Equal(["f"], prefs.GetAllKeys());
        Assert.False(prefs.HasKey("k"));
        Assert.True(prefs.HasKey("f"));
    }

    [Fact]
    public void Delete_all_touches_only_memory_until_the_next_save()
    {
        var prefs = Prefs();
        prefs.SetInt("i", 3);
        prefs.SetFloat("f", 0.25f);
        prefs.SetString("s", "t");
        prefs.Save();

        prefs.DeleteAll();
        Assert.Empty(prefs.GetAllKeys());
        // Reload fills the maps from the files again, so finding the old values shows that
        // DeleteAll left the files alone.
        prefs.Reload();
        Assert.Equal((3, 0.25f, "t"), (prefs.GetInt("i"), prefs.GetFloat("f"), prefs.GetString("s")));
        Assert.Equal("t", Prefs().GetString("s"));

        prefs.DeleteAll();
        prefs.Save();
        Assert.Empty(Prefs().GetAllKeys());
        Assert.Equal(0, new FileInfo(host.Storage.PathOf("filePrefs_int.dat")).Length);
    }

    [Fact]
    public void A_later_record_of_a_key_wins_and_bytes_replace_the_map()
    {
        var prefs = Prefs();
        prefs.SetInt("x", 1);
        var first = prefs.SaveIntValue(false)!;
        prefs.SetInt("x", 2);
        prefs.SetInt("y", 7);
        var second = prefs.SaveIntValue(false)!;

        // The joined bytes hold x=2, y=7, x=1 in that order, so the last x wins while y keeps its
        // single value.
        prefs.ReadIntValues([.. second, .. first]);
        Assert.Equal(1, prefs.GetInt("x"));
        Assert.Equal(7, prefs.GetInt("y"));
        prefs.ReadIntValues(first);
        Assert.False(prefs.HasKey("y"));
        Assert.False(File.Exists(host.Storage.PathOf("filePrefs_int.dat")));
    }

    [Fact]
    public void A_file_cut_short_keeps_its_complete_records_and_is_kept_aside_before_the_next_save()
    {
        var prefs = Prefs();
        prefs.SetString("one", "1");
        prefs.SetString("two", "22");
        prefs.Save();
        var path = host.Storage.PathOf("filePrefs_string.dat");
        var whole = File.ReadAllBytes(path);
        // The lost byte belongs to the text of "two": its prefix still says 2 but one byte is
        // left. The record of "one" lies before the cut and stays whole.
        File.WriteAllBytes(path, whole[..^1]);

        var reread = Prefs();
        Assert.Equal(["one"], reread.GetAllKeys());
        Assert.Single(host.Errors);
        var kept = Assert.Single(Directory.GetFiles(host.Storage.Root, "filePrefs_string.dat.bad-*"));
        Assert.Equal(whole[..^1], File.ReadAllBytes(kept));

        // What was recovered stands in for the file that was set aside until a save writes a new one.
        reread.DeleteAll();
        reread.Reload();
        Assert.Equal(["one"], reread.GetAllKeys());
        Assert.Single(host.Errors);

        reread.Save();
        Assert.Equal("1", Prefs().GetString("one"));
        Assert.Equal(whole[..^1], File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_save_on_a_full_disk_is_told_until_a_later_save_reaches_it()
    {
        var prefs = Prefs();
        var heard = new List<string>();
        StorageNotice.Reported += p => heard.Add($"reported {p.Kind} {p.Path}");
        StorageNotice.Cleared += p => heard.Add($"cleared {p.Kind}");
        prefs.SetInt("level", 3);
        // The temporary file of the write is the device that is always full; the failed write removes it again.
        File.CreateSymbolicLink(host.Storage.PathOf("filePrefs_int.dat.tmp"), "/dev/full");

        prefs.Save();
        Assert.Contains("No space left on device", Assert.Single(StorageNotice.Problems).Reason);
        prefs.Save();

        // One report and one clearing, in that order. The path is the folder without its trailing
        // slash, not the file that failed.
        Assert.Equal([$"reported Preferences {host.Storage.Root.TrimEnd('/')}", "cleared Preferences"], heard);
        Assert.Equal(3, Prefs().GetInt("level"));
    }
}
