/*
 * Follows StorageNotice through failed and successful writes and records what it announces. The
 * constructor subscribes to both events and turns each into a line in heard, so a test can compare
 * the full sequence, order included. Problems holds what is still open, while the host's logs and
 * errors show what was written beside the events.
 */
using Engine.App;
using TestSupport;

namespace Engine.Tests.App;

public sealed class StorageNoticeTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> heard = [];

    public StorageNoticeTests()
    {
        StorageNotice.Reported += p => heard.Add($"reported {p.Kind} {p.Reason}");
        StorageNotice.Cleared += p => heard.Add($"cleared {p.Kind}");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the full name is written out
    /// further down.
    /// </summary>
    private string File(string name) => host.Storage.PathOf("game", name);

    [Fact]
    public void A_failed_save_is_reported_once_per_kind_and_withdrawn_when_every_failed_file_saved_again()
    {
        StorageNotice.WriteFailed(StorageProblemKind.Saves, File("s_user.dat"), "disk full");
        StorageNotice.WriteFailed(StorageProblemKind.Saves, File("s_room.dat"), "disk full");
        StorageNotice.WriteFailed(StorageProblemKind.Saves, File("s_user.dat"), "another reason");
        StorageNotice.WriteFailed(StorageProblemKind.Preferences, File("filePrefs_int.dat"), "disk full");
        // The problem carries the folder and not the file, and it keeps the first reason although
        // a later failure gave another.
        Assert.Equal(new StorageProblem(StorageProblemKind.Saves, host.Storage.PathOf("game"), "disk full"), StorageNotice.Problems[0]);

        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, File("s_user.dat"));
        // This file never failed, so its success changes nothing. s_room.dat is still unsaved, so
        // Saves stays open beside Preferences and the count is 2.
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, File("s_scene.dat"));
        Assert.Equal(2, StorageNotice.Problems.Count);
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, File("s_room.dat"));
        StorageNotice.WriteSucceeded(StorageProblemKind.Preferences, File("filePrefs_int.dat"));
        // Saves was cleared just before, so this failure counts as new and is reported again with
        // its own reason.
        StorageNotice.WriteFailed(StorageProblemKind.Saves, File("s_room.dat"), "read-only");

        Assert.Equal(
            ["reported Saves disk full", "reported Preferences disk full", "cleared Saves", "cleared Preferences", "reported Saves read-only"],
            heard);
        Assert.Equal(2, host.Logs.Count(l => l.Message.EndsWith($"saved in {host.Storage.PathOf("game")} again.", StringComparison.Ordinal)));
        // Six calls reported or repeated a failure or cleared one, but the errors match the three
        // "reported" events.
        Assert.Equal(3, host.Errors.Count(e => e.Contains("cannot be saved in", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_failed_save_is_reported_over_a_data_folder_that_cannot_be_used()
    {
        var blocker = host.Storage.PathOf("blocker");
        System.IO.File.WriteAllText(blocker, "a file where the folder should be");
        // The unusable folder is found first; save failures inside it are then only a consequence
        // and stay unreported.
        StorageNotice.CheckDataFolder(Path.Combine(blocker, "data"));

        StorageNotice.WriteFailed(StorageProblemKind.Saves, Path.Combine(blocker, "data", "s_user.dat"), "not a folder");
        // A successful write must not withdraw the folder problem either.
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, Path.Combine(blocker, "data", "s_user.dat"));

        Assert.Equal([StorageProblemKind.DataFolder], StorageNotice.Problems.Select(p => p.Kind));
        Assert.Equal(["reported DataFolder " + $"{blocker} is a file, not a folder"], heard);
    }
}
