/*
 * Checks how PersistentFile reads and saves one record per name in a .dat file, and above all what
 * happens to a file it cannot use. Each test runs in the storage folder of its own TestHost and
 * puts damage, a lock or a blocked path there before calling Read or Save. The calls do not throw
 * in these cases: Read gives null, and the tests look for the outcome in host.Errors,
 * StorageNotice.Problems and the folder itself. Bytes that cannot be read must survive a later
 * save, either in a .bad-* copy or in the untouched file.
 */
using Engine.App;
using Foundation.Persistence;
using TestSupport;

namespace Foundation.Tests.Persistence;

public sealed class PersistentFileTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies);

    public void Dispose() => host.Dispose();

    private PersistentFile Files() => new(new FolderPathProvider(host.Storage.Root));

    /// <summary>
    /// Finds the copies set aside for one name. The part after "bad-" varies, so it is matched by a
    /// wildcard.
    /// </summary>
    private string[] BadFiles(string name) => Directory.GetFiles(host.Storage.Root, name + ".dat.bad-*");

    [Fact]
    public void Reading_a_name_without_a_file_creates_an_empty_file_and_gives_nothing_twice()
    {
        var files = Files();
        Assert.Null(files.Read<SampleRecord>("s_user"));
        Assert.Equal(0, new FileInfo(host.Storage.PathOf("s_user.dat")).Length);
        // The second read meets the empty file the first one made. Zero bytes count as no record
        // yet, not as damage, so nothing is logged.
        Assert.Null(files.Read<SampleRecord>("s_user"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_save_becomes_the_whole_file_and_reads_back()
    {
        var files = Files();
        files.Save("s_room", SampleCollections.Make());
        var longer = new FileInfo(host.Storage.PathOf("s_room.dat")).Length;
        var small = new SampleCollections();
        files.Save("s_room", small);

        Assert.Equal(SaveCodec.Serialize(small), File.ReadAllBytes(host.Storage.PathOf("s_room.dat")));
        // The first record was longer, so a save that only wrote over the start of the file would
        // leave old bytes behind the new ones.
        Assert.True(longer > new FileInfo(host.Storage.PathOf("s_room.dat")).Length);
        Assert.Empty(files.Read<SampleCollections>("s_room")!.byId);
        // The folder holds the record alone: neither the temporary file of the write nor a .bad-*
        // copy remains.
        Assert.Equal(["s_room.dat"], Directory.GetFiles(host.Storage.Root).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("other record")]
    public void An_unreadable_file_gives_nothing_is_logged_and_is_kept_aside_from_the_next_save(string damage)
    {
        var good = SaveCodec.Serialize(SampleCollections.Make());
        // The last case is a well-formed stream whose root is another class, so it fails on its
        // type and not on its bytes.
        var bytes = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => [1, 2, 3, 4, 5],
            _ => SaveCodec.Serialize(SampleRecord.Make()),
        };
        File.WriteAllBytes(host.Storage.PathOf("s_project.dat"), bytes);
        var files = Files();

        Assert.Null(files.Read<SampleCollections>("s_project"));
        Assert.Single(host.Errors);
        var kept = Assert.Single(BadFiles("s_project"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        files.Save("s_project", new SampleCollections());
        Assert.NotNull(files.Read<SampleCollections>("s_project"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_gives_nothing_and_is_never_saved_over_in_that_run()
    {
        var bytes = SaveCodec.Serialize(SampleCollections.Make());
        File.WriteAllBytes(host.Storage.PathOf("s_user.dat"), bytes);
        var files = Files();
        // FileShare.None makes the read fail at opening, so the content is never judged. The lock
        // ends with this block, yet the instance still refuses to save this name afterwards.
        using (new FileStream(host.Storage.PathOf("s_user.dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(files.Read<SampleCollections>("s_user"));

        files.Save("s_user", new SampleCollections());
        files.Save("s_other", new SampleCollections());

        Assert.Equal(bytes, File.ReadAllBytes(host.Storage.PathOf("s_user.dat")));
        // Nothing is set aside, because the file was never found to be damaged; it is left in its
        // place instead.
        Assert.Empty(BadFiles("s_user"));
        Assert.True(File.Exists(host.Storage.PathOf("s_other.dat")));
        // The refused save is logged, and told to the player: that file's progress is not being saved.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("s_user.dat", StringComparison.Ordinal) && !e.StartsWith("Progress cannot be saved", StringComparison.Ordinal)));
        Assert.Equal(StorageProblemKind.Saves, Assert.Single(StorageNotice.Problems).Kind);
        // A new PersistentFile does not carry the refusal over, and with the lock gone it reads
        // the old record.
        Assert.NotNull(Files().Read<SampleCollections>("s_user"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_nothing_and_saves_log_without_throwing()
    {
        File.WriteAllText(host.Storage.PathOf("blocker"), "a file where the folder should be");
        // The save folder would lie inside "blocker", which is a file, so it cannot be created and
        // each of the three calls below fails.
        var files = new PersistentFile(new FolderPathProvider(host.Storage.PathOf("blocker", "game")));

        Assert.Null(files.Read<SampleRecord>("s_user"));
        files.Save("s_user", SampleRecord.Make());
        files.Delete("s_user");

        // One error each for Read, Save and Delete. The message meant for the player is logged too
        // and is left out of the count by its prefix.
        Assert.Equal(3, host.Errors.Count(e => !e.StartsWith("Progress cannot be saved", StringComparison.Ordinal)));
        Assert.Equal(
            new StorageProblem(StorageProblemKind.Saves, host.Storage.PathOf("blocker", "game"), $"{host.Storage.PathOf("blocker")} is a file, not a folder"),
            Assert.Single(StorageNotice.Problems));
        Assert.Empty(Directory.GetFiles(host.Storage.Root, "*.bad-*"));
    }

    [Fact]
    public void A_save_that_does_not_reach_the_disk_is_told_until_every_failed_file_is_saved_again()
    {
        var files = Files();
        var heard = new List<string>();
        StorageNotice.Reported += p => heard.Add($"reported {p.Kind} {p.Path}");
        StorageNotice.Cleared += p => heard.Add($"cleared {p.Kind}");
        // A full disk: the temporary file of the write is the device that is always full. The failed write removes
        // it again, so the next save finds room.
        File.CreateSymbolicLink(host.Storage.PathOf("s_user.dat.tmp"), "/dev/full");
        // A folder where the temporary file should go fails every save until it is gone.
        Directory.CreateDirectory(host.Storage.PathOf("s_room.dat.tmp"));

        files.Save("s_user", SampleRecord.Make());
        files.Save("s_room", SampleRecord.Make());
        // Two files have failed by now but one problem stands, and it keeps the reason of the
        // first failure.
        Assert.Contains("No space left on device", Assert.Single(StorageNotice.Problems).Reason);
        files.Save("s_user", SampleRecord.Make());
        files.Save("s_room", SampleRecord.Make());
        Directory.Delete(host.Storage.PathOf("s_room.dat.tmp"));
        files.Save("s_room", SampleRecord.Make());

        // Saving s_user again did not clear the problem, since s_room was still failing. The
        // clearing came once, when the last failed file was written.
        Assert.Equal([$"reported Saves {host.Storage.Root.TrimEnd('/')}", "cleared Saves"], heard);
        Assert.Empty(StorageNotice.Problems);
        Assert.NotNull(files.Read<SampleRecord>("s_user"));
    }

    [Fact]
    public void A_record_type_the_format_cannot_hold_is_logged_and_leaves_the_file_alone()
    {
        var files = Files();
        files.Save("s_scene", SampleRecord.Make());
        var before = File.ReadAllBytes(host.Storage.PathOf("s_scene.dat"));

        // The fault lies in the requested type, which lacks [Serializable], and not in the bytes,
        // so the file must be neither set aside nor replaced.
        Assert.Null(files.Read<NotMarked>("s_scene"));
        files.Save("s_scene", new NotMarked());

        Assert.Equal(2, host.Errors.Count());
        Assert.Equal(before, File.ReadAllBytes(host.Storage.PathOf("s_scene.dat")));
        Assert.Empty(BadFiles("s_scene"));
    }
}
