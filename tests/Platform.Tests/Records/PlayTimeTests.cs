/*
 * Checks the play-time record, the flags that mark a running ad, the level events that carry the
 * play seconds, and the saving of game settings. A local event stands in for the application's
 * pause signal, and the test base moves the clock by steps. Play time is the time since TimeStart
 * less the background time, which runs from a pause to the resume.
 */
using System.Text.Json;
using Engine.Storage;
using Platform.Native;
using Platform.Records;
using Platform.Tests.Tracking;
using Platform.Tracking;

namespace Platform.Tests.Records;

/// <summary>Play time less the time in the background, on the host's real clock, and the level events that carry it.</summary>
public sealed class PlayTimeTests : TrackingTestBase
{
    private event Action<bool>? Paused;

    /// <summary>
    /// Removing the handler before adding it means a repeated Initialize leaves it subscribed once,
    /// provided an equal delegate is passed each time.
    /// </summary>
    private void Subscribe() => TimeRecordHelper.Initialize(handler =>
    {
        Paused -= handler;
        Paused += handler;
    });

    [Fact]
    public void A_pause_adds_its_seconds_to_the_background_and_a_second_pause_restarts_the_lap()
    {
        Subscribe();
        Subscribe();
        TimeRecordHelper.TimeStart();
        Assert.Equal(0, TimeRecordHelper.TimeEnd());

        host.Step(10);
        Paused?.Invoke(true);
        host.Step(20);
        Paused?.Invoke(true);
        host.Step(30);
        Paused?.Invoke(false);

        // The second pause restarts the lap, so the 20 seconds before it are not counted as
        // background: 30, not 50. Of 60 seconds in total, 30 remain as play time.
        Assert.Equal(30, TimeRecordHelper.backTime.GetRecordTime(), 6);
        Assert.Equal(30, TimeRecordHelper.TimeEnd(), 6);
    }

    [Fact]
    public void The_ad_events_of_the_bridge_set_the_playing_flags()
    {
        Subscribe();
        var flags = new List<string>();
        foreach (var action in new[]
        {
            VQNativeAction._ACTION_VOID_CALLBACK_INTERSTITIAL_START, VQNativeAction._ACTION_VOID_CALLBACK_INTERSTITIAL_STOP,
            VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START, VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP,
        })
        {
            // The action code is the last field, and the flags are read after each message, so the
            // list shows every step of the sequence.
            VQNative.Instance.Native_Callback($"0#$#x#$#{action}");
            flags.Add($"{TimeRecordHelper.isPlayingInterstitial},{TimeRecordHelper.isPlayingRewardedVideo}");
        }
        Assert.Equal(["True,False", "False,False", "False,True", "False,False"], flags);
    }

    [Fact]
    public void A_level_end_sends_the_net_play_seconds_and_the_level_hook_answers_zero()
    {
        SkipInstall();
        Subscribe();
        StartClient();
        LevelHelper.LevelStart("main");
        // Waits for the start event to go out alone. The check below reads only the first event of
        // each upload, so both events in one upload would hide the second.
        RunStill(() => service.Uploads.Count == 1);
        host.Step(12);
        Paused?.Invoke(true);
        host.Step(5);
        Paused?.Invoke(false);
        LevelHelper.LevelEnd("main");
        WaitForUploads(2);

        var events = service.Uploads.Select(u => JsonDocument.Parse(u.Text).RootElement.GetProperty("$events")[0]).ToArray();
        Assert.Equal(["levelStart", "levelEnd"], events.Select(e => e.GetProperty("$action").GetString()));
        Assert.Equal("main", events[0].GetProperty("v1").GetString());
        // 17 seconds pass and 5 of them are in the background, leaving 12. The value travels as
        // text and is compared to one decimal place.
        Assert.Equal(12.0, double.Parse(events[1].GetProperty("v1").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.All(events, e => Assert.Equal(0, e.GetProperty("level").GetInt32()));
        Assert.Equal(0, LevelHelper.SetLevelInQS("anything"));
    }

    [Fact]
    public void Game_settings_reach_the_disk_as_soon_as_they_are_set()
    {
        GameSetting.SetConfig("text", "a");
        GameSetting.SetConfig("whole", 3);
        GameSetting.SetConfig("fraction", 0.5f);
        // No save is called before this, so the values read back must already have been written by
        // SetConfig. The defaults asked for below differ from them and would give a loss away.
        Preferences.Reload();

        Assert.Equal("a", GameSetting.GetConfig("text", "d"));
        Assert.Equal(3, GameSetting.GetConfig_Int("whole", 0));
        Assert.Equal(0.5f, GameSetting.GetConfig_Float("fraction", 0));
        Assert.Equal("d", GameSetting.GetConfig("missing", "d"));
    }
}
