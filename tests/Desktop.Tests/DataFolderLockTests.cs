/*
 * Checks that DataFolderLock lets one holder at a time use a data folder, and that a refusal
 * reaches the player through StorageNotice and the StorageBanner. TryTake returns whether the game
 * may go on and hands out the lock to dispose later. The first test follows taking, refusal and
 * release; the second reads the banner's text in two languages.
 */
using Engine.App;
using Engine.UI;
using TestSupport;

namespace Desktop.Tests;

/// <summary>One copy of the game at a time on a data folder, and what the second copy tells the player.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TestHost host = new(DesktopModule.WithDependencies);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_held_folder_keeps_a_second_taker_out_until_it_is_let_go_and_a_folder_that_cannot_be_used_is_left_to_its_check()
    {
        var folder = host.Storage.PathOf("data");
        Directory.CreateDirectory(folder);

        Assert.True(DataFolderLock.TryTake(folder, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryTake(folder, out var second));
        Assert.Null(second);
        var problem = Assert.Single(StorageNotice.Problems);
        Assert.Equal((StorageProblemKind.InUse, folder), (problem.Kind, problem.Path));

        // Disposing the lock is what frees the folder, so the next attempt succeeds within the
        // same process.
        first.Dispose();
        Assert.True(DataFolderLock.TryTake(folder, out var again));
        Assert.NotNull(again);
        again.Dispose();

        // A file where the folder must be: not held, and nothing more to report than the data-folder check does.
        var blocked = host.Storage.PathOf("blocked");
        File.WriteAllText(blocked, "not a folder");
        // True with a null lock means "go on, but nothing is held", so a caller has to allow for
        // null even on success.
        Assert.True(DataFolderLock.TryTake(blocked, out var none));
        Assert.Null(none);
        // Still the one problem from the refusal above; the blocked path added none.
        Assert.Single(StorageNotice.Problems);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Another copy of the game is already running")]
    [InlineData(SystemLanguage.ChineseSimplified, "另一份游戏正在使用数据文件夹")]
    public void The_second_copy_says_in_the_players_language_which_folder_is_taken_and_to_play_on_in_the_other(SystemLanguage language, string words)
    {
        Application.Environment.SystemLanguage = language;
        var banner = StorageBanner.Attach(host.Host);
        var folder = host.Storage.PathOf("data");
        Directory.CreateDirectory(folder);
        // Opening the lock file without sharing plays the part of the other copy. It has to stay
        // open until TryTake has been refused.
        using var held = new FileStream(Path.Combine(folder, DataFolderLock.FileName), FileMode.Create, FileAccess.ReadWrite, FileShare.None);

        Assert.False(DataFolderLock.TryTake(folder, out _));
        host.RunFrame();
        // The banner's first line is skipped; exactly one line may follow, for the one reported
        // problem.
        var line = Assert.Single(banner.Root!.GetComponentInChildren<Text>()!.Value.Split('\n')[1..]);
        Assert.Contains(words, line);
        Assert.Contains(folder, line);
    }
}
