using Desktop.AndroidSide;
using Engine.Core;
using Engine.Devices;
using Platform.Ads;
using Platform.Native;

namespace Desktop.Tests.AndroidSide;

/// <summary>The stand-in's rewarded video: its answers, their order, and what the game can read when the close arrives.</summary>
public sealed class StandInVideoTests
{
    /// <summary>
    /// Names the same placement as AdsManager.ERewardVideoType.RefreshMovieList, and is spelled out
    /// again in the expected texts of the scripted outcomes.
    /// </summary>
    private const string Key = "RefreshMovieList";

    /// <summary>Listens the way the ads manager does: the reward is read from the map when the close arrives.</summary>
    private static List<string> Listen(StandInFixture f)
    {
        var heard = new List<string>();
        var n = f.Native;
        n.OnRewardedVideoStart += (key, tag, value) => heard.Add($"start {key}");
        n.OnRewardedVideoReward += (key, tag, value) => heard.Add($"reward {key} {tag}");
        // The unlock state is read inside the handler, not afterwards: a reward that arrived after
        // the close would show up here as False.
        n.OnRewardedVideoClose += (key, tag, value) => heard.Add($"close unlocked={n.IsRewardItemUnlocked(key)}");
        // Loaded and load-fail are assigned, not added, so whoever sets them last is the only
        // listener.
        n.OnRewardedVideoLoaded = value => heard.Add($"loaded {value}");
        n.OnRewardedVideoLoadFail = value => heard.Add($"load fail {value}");
        n.OnAdsClick += (kind, text) => heard.Add($"click {kind}");
        return heard;
    }

    [Fact]
    public void A_video_watched_to_its_end_rewards_before_it_closes()
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoSeconds = 2 });
        var heard = Listen(f);
        f.Native.ShowRewardedVideo(Key, true);
        // Enough frames for the video to open and report its start, yet far less than its two
        // seconds.
        f.Host.RunFrames(3);
        Assert.Equal(["start " + Key], heard);
        Assert.IsType<VideoLayer>(f.Overlay.Current);

        // Clicking the advertisement reports a click of kind 3 and does not end the video, which
        // still earns its reward.
        f.Click(VideoLayer.AdvertisementLabel);
        // Two seconds cover the video's length, and the two frames after them let the queued
        // answers arrive.
        f.Host.Step(2);
        f.Host.RunFrames(2);
        Assert.Equal(["start " + Key, "click 3", "reward " + Key + " 1", "close unlocked=True", "loaded " + DesktopAndroidSide.AdNetworkName], heard);
        Assert.False(f.Overlay.IsShowing);
    }

    [Fact]
    public void A_video_closed_early_only_closes()
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoSeconds = 30 });
        var heard = Listen(f);
        f.Native.ShowRewardedVideo(Key, true);
        f.Host.RunFrames(3);
        f.Click(StandInOverlay.Chinese ? "关闭" : "Close");
        // Steps past the full 30 seconds to show that the closed video's timer does not pay a late
        // reward.
        f.Host.Step(31);
        Assert.Equal(["start " + Key, "close unlocked=False", "loaded " + DesktopAndroidSide.AdNetworkName], heard);
    }

    [Theory]
    [InlineData(VideoOutcome.Cancel, "start RefreshMovieList|close unlocked=False|loaded StandInNetwork")]
    [InlineData(VideoOutcome.LoadFail, "load fail no fill")]
    [InlineData(VideoOutcome.NeverAnswer, "")]
    public void A_scripted_outcome_answers_as_named(VideoOutcome outcome, string expected)
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoOutcome = outcome });
        var heard = Listen(f);
        f.Native.ShowRewardedVideo(Key, true);
        f.Host.Step(10);
        Assert.Equal(expected, string.Join("|", heard));
        // Whatever the outcome, the play request is recorded once with the key as its parameter.
        Assert.Equal([Key], f.Sent(VQNativeAction.ACTION_VOID_REWARDEDVIDEO_PLAY));
    }

    [Theory]
    [InlineData(false, "start|close True")]
    [InlineData(true, "start|close False")]
    public void The_ads_manager_hears_the_stand_in_s_video_start_and_whether_it_paid(bool closeEarly, string expected)
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoSeconds = 2 });
        AdsManager.Init();
        var heard = new List<string>();
        Assert.True(AdsManager.ShowRewardedVideo(AdsManager.ERewardVideoType.RefreshMovieList, () => heard.Add("start"),
            rewarded => heard.Add($"close {rewarded}")));
        f.Host.RunFrames(3);
        if (closeEarly) f.Click(StandInOverlay.Chinese ? "关闭" : "Close");
        // Three seconds outlast the two-second video, so the uncut case reaches its end; in the
        // other case the close has already come and must not be followed by a second one.
        f.Host.Step(3);
        Assert.Equal(expected, string.Join("|", heard));
    }

    private sealed class LifecycleRecorder : Behaviour
    {
        /// <summary>
        /// Nothing is recorded while this is null, so focus or pause messages sent as the component
        /// starts up stay out of the list.
        /// </summary>
        public List<string>? Into { get; set; }

        protected override void OnApplicationFocus(bool hasFocus) => Into?.Add($"focus {hasFocus}");

        protected override void OnApplicationPause(bool paused) => Into?.Add($"pause {paused}");
    }

    [Fact]
    public void With_simulated_pause_the_game_loses_focus_before_the_start_and_regains_it_after_the_close()
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoSeconds = 1, SimulatePauseDuringVideo = true });
        var heard = Listen(f);
        f.Host.RunFrame();
        new Entity("Recorder").AddComponent<LifecycleRecorder>();
        f.Host.RunFrame();
        // Set only after the recorder has lived through a frame, and to the list the video
        // callbacks use, so both kinds of event fall into one order.
        Entity.FindFirst<LifecycleRecorder>()!.Into = heard;
        f.Native.ShowRewardedVideo(Key, true);
        f.Host.Step(3);
        // The messages nest: focus goes first and returns last, with the pause inside it and the
        // video's answers inside the pause.
        Assert.Equal(["focus False", "pause True", "start " + Key, "reward " + Key + " 1", "close unlocked=True",
            "loaded " + DesktopAndroidSide.AdNetworkName, "pause False", "focus True"], heard);
        Assert.True(f.Host.Host.HasFocus);
        Assert.False(f.Host.Host.IsPaused);
    }

    [Fact]
    public void Escape_closes_the_video_without_reaching_the_game()
    {
        using var f = new StandInFixture(new AndroidSideSettings { VideoSeconds = 30 });
        var heard = Listen(f);
        f.Native.ShowRewardedVideo(Key, true);
        f.Host.RunFrames(2);
        f.Device.TapKey(KeyCode.Escape);
        f.Host.RunFrame();
        // Checked on the very frame of the release: the video layer holds the input, so the game's
        // own query must not see the key.
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        f.Host.RunFrames(2);
        Assert.Equal(["start " + Key, "close unlocked=False", "loaded " + DesktopAndroidSide.AdNetworkName], heard);
    }
}
