/*
 * Drives AdsManager through ad flows without a device: answers go in through
 * VQNative.Native_Callback, and two lists record what comes out. Show requests a video with
 * callbacks that write to heard, Answer feeds in the bridge's codes, and the OnQsLogTracked hook
 * turns each tracked ad line into an entry of ads. Init runs at the end of the constructor, once
 * the hook and the ready answer are in place.
 */
using System.Text.Json;
using Engine.App;
using Platform.Ads;
using Platform.Native;
using Platform.Tests.Tracking;

namespace Platform.Tests.Ads;

/// <summary>
/// The rewarded-video flow with the bridge's answers scripted as the Android side sends them (start 54, reward 53,
/// close 55), and what reaches the tracking client: "action reason v4" per ad event.
/// </summary>
public sealed class AdsManagerTests : TrackingTestBase
{
    private const int Start = VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START;
    private const int Reward = VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_REWARD;
    private const int Close = VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP;

    private readonly List<string> ads = [];
    private readonly List<string> heard = [];

    public AdsManagerTests()
    {
        SkipInstall();
        ready = false;
        StartClient();
        VQNative.Instance.OnQsLogTracked = line =>
        {
            // The JSON begins after the first comma that follows "UID:", so earlier commas in the
            // line do no harm. Without "UID:" the search would start at -1 and throw.
            using var doc = JsonDocument.Parse(line[(line.IndexOf(',', line.IndexOf("UID:", StringComparison.Ordinal)) + 1)..]);
            var e = doc.RootElement;
            if (e.GetProperty("$action").GetString() is not ("rewardedVideo" or "interstitial" or "banner")) return;
            // An empty v3 leaves two spaces in a row, which the expected strings repeat.
            ads.Add(string.Join(' ', new[] { "$action", "v1", "v2", "v3", "v4" }.Select(k => e.GetProperty(k).GetString())));
        };
        android.Answers[VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY] = "1";
        AdsManager.Init();
    }

    private bool Show() => AdsManager.ShowRewardedVideo(AdsManager.ERewardVideoType.RefreshMovieList,
        () => heard.Add("start"), rewarded => heard.Add($"close {rewarded}"));

    /// <summary>
    /// The parts of a message are separated by #$#, with the action code last; here the code fills
    /// the value in the middle as well.
    /// </summary>
    private static void Answer(params int[] actions)
    {
        foreach (var action in actions) VQNative.Instance.Native_Callback($"0#$#{action}#$#{action}");
    }

    /// <summary>
    /// v1 tells the stage: 1 at the start, 2 at a close after a reward, 3 with UserCancel at a
    /// close without one. The reward alone adds no entry. In the last row the second close is
    /// tracked again, but the caller hears nothing more.
    /// </summary>
    [Theory]
    [InlineData(new[] { Start, Reward, Close }, "start|close True", "rewardedVideo 1 1  ReachableViaLocalAreaNetwork|rewardedVideo 2 1  ReachableViaLocalAreaNetwork")]
    [InlineData(new[] { Start, Close }, "start|close False", "rewardedVideo 1 1  ReachableViaLocalAreaNetwork|rewardedVideo 3 1 UserCancel ReachableViaLocalAreaNetwork")]
    [InlineData(new[] { Start, Reward, Close, Close }, "start|close True",
        "rewardedVideo 1 1  ReachableViaLocalAreaNetwork|rewardedVideo 2 1  ReachableViaLocalAreaNetwork|rewardedVideo 2 1  ReachableViaLocalAreaNetwork")]
    public void A_played_video_runs_its_start_and_close_once_and_tracks_each_event(int[] answers, string calls, string tracked)
    {
        Assert.True(Show());
        Assert.Contains(android.Calls, c => c.EndsWith($"{VQNativeAction.ACTION_VOID_REWARDEDVIDEO_PLAY} \"RefreshMovieList\"", StringComparison.Ordinal));
        Answer(answers);
        Assert.Equal(calls, string.Join('|', heard));
        Assert.Equal(tracked, string.Join('|', ads));
        Assert.False(AdsManager.IsPlayingRewardedVideo);
    }

    /// <summary>
    /// The video counts as loaded here, so the refusal comes from reachability alone. As Show was
    /// refused, the later close has no callback to run.
    /// </summary>
    [Fact]
    public void Offline_the_video_is_refused_and_a_stray_close_calls_nobody()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(Show());
        Assert.Equal(["rewardedVideo 3 1 NetworkNotReachable NotReachable"], ads);
        // The blanks on both sides keep the code from matching inside a longer number.
        Assert.DoesNotContain(android.Calls, c => c.Contains($" {VQNativeAction.ACTION_VOID_REWARDEDVIDEO_PLAY} ", StringComparison.Ordinal));

        Answer(Close);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Only the first entry is compared, because the answers sent after the refusal may be tracked
    /// too; for those it matters that heard stays empty.
    /// </summary>
    [Fact]
    public void A_video_that_is_not_loaded_is_refused_as_not_ready()
    {
        android.Answers[VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY] = "0";
        Assert.False(Show());
        Answer(Start, Close);
        Assert.Equal("rewardedVideo 3 1 NotReady ReachableViaLocalAreaNetwork", ads[0]);
        Assert.Empty(heard);
    }

    /// <summary>
    /// The value selects the kind: 1 banner, 2 interstitial, 3 rewarded video, even with more text
    /// after a bar. A click with value 5 is not tracked, so the join gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("1", "banner 4 1  ReachableViaLocalAreaNetwork")]
    [InlineData("2", "interstitial 4 0  ReachableViaLocalAreaNetwork")]
    [InlineData("3|x", "rewardedVideo 4 0  ReachableViaLocalAreaNetwork")]
    [InlineData("5", "")]
    public void An_ad_click_is_tracked_by_its_kind(string value, string tracked)
    {
        VQNative.Instance.Native_Callback($"0#$#{value}#$#{VQNativeAction._ACTION_VOID_CALLBACK_ADS_CLICK}");
        Assert.Equal(tracked, string.Join('|', ads));
    }

    /// <summary>
    /// The constructor has already called Init, so this is the second call; if handlers piled up,
    /// one start would give two entries.
    /// </summary>
    [Fact]
    public void A_second_start_up_hears_each_event_once_and_the_loaded_network_is_kept()
    {
        AdsManager.Init();
        Assert.True(Show());
        Answer(Start);
        Assert.Single(ads);
        VQNative.Instance.Native_Callback($"0#$#StandIn#$#{VQNativeAction.ACTION_VOID_CALLBACK_REWARDED_VIDEO_LOADED}");
        Assert.Equal("StandIn", AdsManager.RewardedVideoAdNetwork);
    }
}
