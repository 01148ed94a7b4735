/*
 * Feeds write failures and successes to the static StorageNotice and reads the attached banner's
 * text back after the headless host has run a frame. The one theory is a single sequence, each
 * stage building on the failures still outstanding from the stages before it. Lines splits the
 * text into an array whose first entry is a heading, so problem lines start at index 1.
 */
using Engine.App;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The strip across the top of the window as a failed save comes and goes, in both languages.</summary>
public sealed class StorageBannerTests : IDisposable
{
    private readonly TestHost host = new(DesktopModule.WithDependencies);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(SystemLanguage.English, "Progress cannot be saved in", "Preferences cannot be saved in")]
    [InlineData(SystemLanguage.ChineseSimplified, "中保存进度", "中保存设置")]
    public void A_failed_save_shows_one_line_per_kind_until_saving_works_again(SystemLanguage language, string saves, string preferences)
    {
        Application.Environment.SystemLanguage = language;
        var banner = StorageBanner.Attach(host.Host);
        var folder = host.Storage.PathOf("game");
        host.RunFrame();
        Assert.Null(banner.Root);

        StorageNotice.WriteFailed(StorageProblemKind.Saves, Path.Combine(folder, "s_user.dat"), "No space left on device");
        StorageNotice.WriteFailed(StorageProblemKind.Saves, Path.Combine(folder, "s_room.dat"), "No space left on device");
        StorageNotice.WriteFailed(StorageProblemKind.Preferences, Path.Combine(folder, "filePrefs_int.dat"), "No space left on device");
        host.RunFrame();
        var lines = Lines(banner);
        // Three reports give a heading and two lines, because both save files share one line.
        Assert.Equal(3, lines.Length);
        Assert.Contains(saves, lines[1]);
        Assert.Contains(folder, lines[1]);
        Assert.Contains(preferences, lines[2]);

        // Both failed save files are now reported as written; their line goes and preferences
        // moves up from index 2 to 1.
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, Path.Combine(folder, "s_user.dat"));
        StorageNotice.WriteSucceeded(StorageProblemKind.Saves, Path.Combine(folder, "s_room.dat"));
        host.RunFrame();
        Assert.Equal(2, Lines(banner).Length);
        Assert.Contains(preferences, Lines(banner)[1]);

        StorageNotice.WriteSucceeded(StorageProblemKind.Preferences, Path.Combine(folder, "filePrefs_int.dat"));
        host.RunFrame();
        // Once shown, the root stays and is only deactivated, unlike the null before the first
        // failure.
        Assert.False(banner.Root!.ActiveSelf);

        StorageNotice.WriteFailed(StorageProblemKind.Saves, Path.Combine(folder, "s_user.dat"), "Read-only file system");
        host.RunFrame();
        Assert.True(banner.Root.ActiveSelf);
        Assert.Contains("Read-only file system", Assert.Single(Lines(banner)[1..]));
    }

    /// <summary>
    /// Needs a failure to have been shown first, since Root is null until then.
    /// </summary>
    private static string[] Lines(StorageBanner banner) =>
        banner.Root!.GetComponentInChildren<Text>()!.Value.Split('\n');
}
