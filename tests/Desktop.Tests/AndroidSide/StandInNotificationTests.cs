using Desktop.AndroidSide;
using Engine.App;
using Engine.Core;
using Foundation.Settings;
using Platform.Native;
using Platform.Wrappers;
using TestSupport;

namespace Desktop.Tests.AndroidSide;

/// <summary>The notifications the game leaves when it loses focus, as the stand-in keeps them.</summary>
public sealed class StandInNotificationTests : IDisposable
{
    /// <summary>
    /// Half past eight in the morning, so noon of the same day is still ahead and a due time at
    /// noon differs visibly from one counted in whole days from now.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 8, 30, 0, DateTimeKind.Utc);
    private readonly StandInFixture f;

    public StandInNotificationTests()
    {
        // The shipped content is needed for the localized texts that Common.GetString looks up.
        f = new StandInFixture(content: TestContent.Shipped);
        DeviceClockAt(Now);
    }

    public void Dispose() => f.Dispose();

    private static void DeviceClockAt(DateTime utc)
    {
        // With the device in UTC, noon on the device's clock equals 12:00 UTC, which the expected
        // due times rely on.
        DeviceClock.TimeZone = TimeZoneInfo.Utc;
        DeviceClock.UtcSource = () => utc;
    }

    /// <summary>What the game's focus handler does: clear on every change, schedule the three texts on a loss.</summary>
    private sealed class FocusNotifications : Behaviour
    {
        protected override void OnApplicationFocus(bool hasFocus)
        {
            // Clearing on loss as well as on return keeps repeated focus changes from piling up
            // notifications.
            VQNative.Instance.ClearAllLocalNotifications();
            if (!hasFocus)
                VQNative.Instance.AddCommonLocalNotifications(Common.GetString("nextday"), Common.GetString("thirdday"), Common.GetString("fourthday"));
        }
    }

    [Fact]
    public void Losing_focus_leaves_seven_notifications_in_the_players_language_and_regaining_it_clears_them()
    {
        SettingReader.AssetObject!.Language = SystemLanguage.Chinese;
        new Entity("Handler").AddComponent<FocusNotifications>();
        // One frame lets the handler come to life before the focus changes.
        f.Host.RunFrame();

        f.Host.Host.SetFocus(false);
        var store = f.Side.Notifications.Scheduled;
        Assert.Equal(7, store.Count);
        // The "nextday" text holds several variants joined by "|||", and one of them is used, so
        // the test accepts whichever was picked.
        Assert.Contains(store[0].Text, Common.GetString("nextday").Split("|||"));
        Assert.All(store.Skip(1).Take(3), n => Assert.Equal("朋友😄，来游戏中获得乐趣吧！😄", n.Text));
        Assert.All(store.Skip(4), n => Assert.Equal("繁忙的一天结束了😄，来游戏放松一下吧！😄", n.Text));
        Assert.All(store, n => Assert.Equal("notifi.mp3", n.Sound));
        // The first notification is due exactly 24 hours later, at 08:30. The next three are due
        // at noon, two, four and six days after today's date.
        Assert.Equal(Now.AddDays(1), store[0].DueUtc);
        Assert.Equal([Now.Date.AddDays(2).AddHours(12), Now.Date.AddDays(4).AddHours(12), Now.Date.AddDays(6).AddHours(12)], store.Skip(1).Take(3).Select(n => n.DueUtc));

        f.Host.Host.SetFocus(true);
        Assert.Empty(f.Side.Notifications.Scheduled);
        f.Host.Host.SetFocus(false);
        Assert.Equal(7, f.Side.Notifications.Scheduled.Count);
        // The add calls of both focus losses are in the record, 14 in total, so half of them
        // belong to one loss.
        Assert.Equal(7, f.Side.Calls.Count(c => c.Action == VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_ADD) / 2);
    }

    [Fact]
    public void The_store_outlives_the_run_and_a_notification_that_falls_due_is_logged_and_leaves_it()
    {
        f.Native.AddLocalNotification("soon", 60, false, "notifi.mp3");
        f.Native.AddLocalNotification("later", 3600, false, "notifi.mp3");
        var file = f.Side.Notifications.Path;
        Assert.StartsWith(Path.Combine(Application.PersistentDataPath, DesktopAndroidSide.FolderName), file);

        f.Host.Restart();
        // The clock is set before Install because overdue entries are removed while installing: no
        // frame runs before the assertions. Five minutes on, the 60-second entry is overdue and
        // the 3600-second one has 55 minutes left.
        DeviceClockAt(Now.AddMinutes(5));
        var side = DesktopAndroidSide.Install(new AndroidSideSettings());
        Assert.Equal(["later"], side.Notifications.Scheduled.Select(n => n.Text));
        Assert.Contains(f.Host.Logs, l => l.Message.Contains("notification due", StringComparison.Ordinal) && l.Message.EndsWith("soon", StringComparison.Ordinal));

        DeviceClockAt(Now.AddHours(2));
        f.Host.Step(1.5);
        Assert.Empty(side.Notifications.Scheduled);
    }

    /// <summary>
    /// Fields are counted from the end: sound, clear flag, then seconds. In "a|b|c|60|0|s" these
    /// are "s", "0" and "60", and the bars in what remains belong to the text. The second case
    /// leaves an empty text, which is still stored.
    /// </summary>
    [Theory]
    [InlineData("a|b|c|60|0|s", "a|b|c")]
    [InlineData("|60|0|s", "")]
    public void The_text_is_what_stands_before_the_last_three_fields(string param, string text)
    {
        f.Native.CallAction_Void(VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_ADD, param);
        Assert.Equal(new ScheduledNotification(text, Now.AddSeconds(60), "s"), Assert.Single(f.Side.Notifications.Scheduled));
    }

    [Fact]
    public void A_request_to_clear_first_empties_the_store_and_an_unreadable_one_is_dropped()
    {
        f.Native.AddLocalNotification("one", 60, false, "s");
        // The flag true empties the store before adding, so "one" disappears and "two" stays.
        f.Native.AddLocalNotification("two", 60, true, "s");
        // The delay here is no number, and the next request has two fields instead of four. Each
        // costs one warning and leaves the store as it was.
        f.Native.CallAction_Void(VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_ADD, "three|soon|0|s");
        f.Native.CallAction_Void(VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_ADD, "four|60");
        Assert.Equal(["two"], f.Side.Notifications.Scheduled.Select(n => n.Text));
        Assert.Equal(2, f.Host.Warnings.Count(w => w.Contains("cannot read", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_store_is_set_aside_and_the_stand_in_starts_empty()
    {
        f.Native.AddLocalNotification("one", 60, false, "s");
        // Overwrites the saved file after the store has written it, so the damage is met only when
        // the next run loads it.
        File.WriteAllText(f.Side.Notifications.Path, "{ not json");
        f.Host.Restart();
        var side = DesktopAndroidSide.Install(new AndroidSideSettings());
        Assert.Empty(side.Notifications.Scheduled);
        // The damaged file is kept under a name with a ".corrupt-" suffix in the same folder, so
        // its content is not lost.
        Assert.Single(Directory.GetFiles(side.Folder, NotificationStore.FileName + ".corrupt-*"));
        Assert.Contains(f.Host.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
    }
}
