/*
 * Checks that preferences keep their values and types across a save and a reload, and that a
 * damaged file or a failed write loses nothing. Some tests go through the static Preferences,
 * which keeps one store open, and others create a PreferenceStore on the same path, so that a
 * second store shows what is really on disk. Each test has its own host, whose collected errors
 * are checked too.
 */
using Engine.App;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Worked out on each use, because the folder follows the application environment that is set
    /// at that moment.
    /// </summary>
    private static string FilePath => Path.Combine(Application.PersistentDataPath, Preferences.FileName);

    [Fact]
    public void Values_of_every_type_survive_a_reload()
    {
        Preferences.SetInt("IsCleared_1.0", 1);
        Preferences.SetFloat("volume", 0.75f);
        // JSON has no number for NaN or infinity, so these two values need a form of their own in
        // the file.
        Preferences.SetFloat("odd", float.NaN);
        Preferences.SetFloat("far", float.NegativeInfinity);
        Preferences.SetString("rmtcfg_7", "中文 \"quoted\"\n");
        Assert.True(Preferences.Save());

        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("IsCleared_1.0"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("far"));
        Assert.Equal("中文 \"quoted\"\n", Preferences.GetString("rmtcfg_7"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_shutdown_save_writes_only_a_store_with_changes()
    {
        // Having nothing to write counts as success: the result is true although no file is
        // created.
        Assert.True(Preferences.SaveIfChanged());
        Assert.False(File.Exists(FilePath));
        Preferences.SetInt("late", 3);
        Assert.True(Preferences.SaveIfChanged());
        Preferences.Reload();
        Assert.Equal(3, Preferences.GetInt("late"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_deletes_reach_it_on_save()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.Save();
        Preferences.SetInt("c", 3);
        Preferences.DeleteKey("a");
        Preferences.Reload();
        Assert.True(Preferences.HasKey("a"));
        Assert.False(Preferences.HasKey("c"));

        Preferences.DeleteKey("a");
        Preferences.Save();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_their_default()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("k", "text");
        // The int takes the key over from the string, so GetString gives the caller's fallback
        // afterwards, not the old text.
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k"));
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal(9, store.GetInt("missing", 9));
    }

    /// <summary>
    /// The cases are a file cut off midway, an empty one, sound JSON with 1.5 in the int section,
    /// and sound JSON whose root is an array. In each the store starts empty, and the old content
    /// stays in a .corrupt- file that a later save does not touch.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"a\":1},\"str")]
    [InlineData("")]
    [InlineData("{\"int\":{\"a\":1.5}}")]
    [InlineData("[1,2]")]
    public void A_torn_or_damaged_file_is_moved_aside_logged_and_never_overwritten(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath);
        Assert.False(store.HasKey("a"));
        Assert.Contains(host.Errors, e => e.Contains("moved to"));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, Preferences.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_save_leaves_no_temporary_file_and_a_failed_save_keeps_the_old_file_and_the_changes_and_says_so()
    {
        var store = new PreferenceStore(FilePath);
        var heard = new List<string>();
        StorageNotice.Reported += p => heard.Add($"reported {p.Kind} {p.Path}");
        StorageNotice.Cleared += p => heard.Add($"cleared {p.Kind}");
        store.SetInt("a", 1);
        store.Save();
        Assert.False(File.Exists(FilePath + AtomicFile.TemporarySuffix));

        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(FilePath + AtomicFile.TemporarySuffix);
        store.SetInt("a", 2);
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        // A new store reads the disk and finds the old 1, while the open store still holds 2 as an
        // unsaved change.
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
        Assert.Contains(host.Errors, e => e.Contains("could not be saved"));

        // A second failure in a row adds no second report: heard ends up with one report and one
        // clearing.
        Assert.False(store.Save());

        Directory.Delete(FilePath + AtomicFile.TemporarySuffix);
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("a"));
        Assert.Equal([$"reported Preferences {Application.PersistentDataPath.TrimEnd('/')}", "cleared Preferences"], heard);
    }

    [Fact]
    public void The_process_reset_forgets_the_open_store()
    {
        Preferences.SetInt("a", 1);
        Host.ResetProcessForTests();
        // The environment is set to the same folder again, so the key is missing because it was
        // never saved, not because another folder is read.
        Application.Environment = ApplicationEnvironment.ForFolder(host.Storage.Root);
        Assert.False(Preferences.HasKey("a"));
    }
}
