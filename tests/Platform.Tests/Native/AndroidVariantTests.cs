/*
 * Exercises VQNative and ZRChannelUtils against a recording Android side: a test scripts answers
 * by action code, makes a call, and compares the recorded calls or the returned value. Some tests
 * restart the host midway to play a second launch of the app. Stored first-run state carries over
 * to that launch, while a test that reads calls after it registers a new recorder first.
 */
using Engine.App;
using Engine.Storage;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>The steps of the Android variant that are more than one call, the click throttle and the first-run flags.</summary>
public sealed class AndroidVariantTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host is up before the Android side is
    /// registered.
    /// </summary>
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up at each use, so that no test holds on to an instance from before a Restart.
    /// </summary>
    private static VQNative Native => VQNative.Instance;

    /// <summary>
    /// Reason 1 is reported without a network, 2 when the video is not loaded. On the AUDIT channel
    /// the request goes out although both conditions fail and a listener is set.
    /// </summary>
    [Theory]
    [InlineData("GOOGLE_PLAY", true, "1", "void 51")]
    [InlineData("GOOGLE_PLAY", false, "1", "not ready 1")]
    [InlineData("GOOGLE_PLAY", true, "0", "not ready 2")]
    [InlineData("AUDIT", false, "0", "void 51")]
    public void A_rewarded_video_is_checked_first_only_when_someone_hears_the_refusal(string channel, bool network, string ready, string outcome)
    {
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = channel;
        android.Answers[VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY] = ready;
        Application.InternetReachability = network ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var heard = new List<string>();
        Native.OnRewardedVideoNotReady = reason => heard.Add($"not ready {reason}");
        // Unlocked beforehand, so that a sent request visibly locks the item again while a refused
        // one leaves it unlocked.
        Native.SetRewardItemUnlocked("Refresh", true);

        Native.ShowRewardedVideo("Refresh", true);

        var sent = android.Calls.Any(c => c.Contains("android_callaction_void 51 \"Refresh\"", StringComparison.Ordinal));
        Assert.Equal(outcome, sent ? "void 51" : string.Join(", ", heard));
        // A refused request leaves the key and the map as they were.
        Assert.Equal(sent ? "Refresh" : "", Native.GetLastRewardedVideoLockKey());
        Assert.Equal(!sent, Native.IsRewardItemUnlocked("Refresh"));
    }

    /// <summary>
    /// With no listener and false as the second argument, the missing network does not stop the
    /// request. The whole list is compared, so no other call may be recorded.
    /// </summary>
    [Fact]
    public void Without_a_refusal_listener_the_request_goes_out_unchecked()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        Native.ShowRewardedVideo("Refresh", false);
        Assert.Equal([$"{VQNative_Android.EngineClass} android_callaction_void 51 \"Refresh\""], android.Calls);
    }

    /// <summary>
    /// The first press only stores 0 under PrefFirstPlay and sends nothing. In the second run three
    /// presses, two at once and one 3.5 seconds later, send a single request altogether.
    /// </summary>
    [Fact]
    public void The_play_button_interstitial_waits_for_a_later_run_and_the_throttle()
    {
        Native.ShowInterstitialOnPlayButton();
        Assert.Equal(0, Preferences.GetInt(VQNative_Android.PrefFirstPlay, 1));
        Assert.Empty(android.Calls);

        host.Restart();
        var android2 = RecordingAndroidSide.Register();
        Native.ShowInterstitialOnPlayButton();
        Native.ShowInterstitialOnPlayButton();
        host.Step(3.5);
        Native.ShowInterstitialOnPlayButton();
        Assert.Equal([$"{VQNative_Android.EngineClass} android_callaction_void 31 \"1\""], android2.Calls);
    }

    /// <summary>
    /// With 3 seconds per key, "a" is accepted at 0, refused at 1 and at exactly 3, and accepted at
    /// 3.01; the refusals do not restart its wait. "b", accepted at 1, has waited only 2.01 seconds
    /// by then and stays shut.
    /// </summary>
    [Fact]
    public void A_throttled_key_opens_again_only_after_more_than_its_time_and_keys_are_apart()
    {
        var answers = new List<string>();
        void Try(string key) => answers.Add($"{key} {VQNative.CanClick(key, 3)}");
        Try("a");
        host.Step(1);
        Try("a");
        Try("b");
        host.Clock.Advance(2);
        Try("a");
        host.Clock.Advance(0.01);
        Try("a");
        Try("b");
        Assert.Equal(["a True", "a False", "b True", "a False", "a True", "b False"], answers);
    }

    /// <summary>
    /// Calling Start does not change the answer within the same run. After the restart the flag is
    /// still true until Start is called again, and only then turns false.
    /// </summary>
    [Fact]
    public void The_first_run_after_installing_stays_first_until_the_next_start()
    {
        Assert.True(Native.IsFirstRunAfterInstall());
        Native.Start();
        Assert.True(Native.s_started);
        Assert.True(Native.IsFirstRunAfterInstall());

        host.Restart();
        Assert.True(VQNative.Instance.IsFirstRunAfterInstall());
        VQNative.Instance.Start();
        Assert.False(VQNative.Instance.IsFirstRunAfterInstall());
    }

    /// <summary>
    /// A known answer wins over the device language. An empty or unknown one leaves the choice to
    /// the device, where the Chinese variants give Chinese and French gives English.
    /// </summary>
    [Theory]
    [InlineData("chinese", SystemLanguage.French, SystemLanguage.Chinese)]
    [InlineData("english", SystemLanguage.ChineseSimplified, SystemLanguage.English)]
    [InlineData("", SystemLanguage.ChineseTraditional, SystemLanguage.Chinese)]
    [InlineData("", SystemLanguage.French, SystemLanguage.English)]
    [InlineData("klingon", SystemLanguage.Chinese, SystemLanguage.Chinese)]
    public void The_channel_language_falls_back_to_the_device(string answer, SystemLanguage device, SystemLanguage expected)
    {
        android.Answers[ZRChannelUtils.ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE] = answer;
        Application.Environment.SystemLanguage = device;
        Assert.Equal(expected, ZRChannelUtils.GetLanguageByChannel());
    }

    /// <summary>
    /// Text that does not parse, empty text included, gives 0 instead of an exception, so a caller
    /// cannot tell "wide" from a real "0".
    /// </summary>
    [Theory]
    [InlineData("24", 24)]
    [InlineData("0", 0)]
    [InlineData("wide", 0)]
    [InlineData("", 0)]
    public void The_notch_width_is_zero_unless_the_answer_is_a_number(string answer, int width)
    {
        android.Answers[ZRChannelUtils.ACTION_RETURN_STR_GET_NOTCH_WIDTH] = answer;
        Assert.Equal(width, ZRChannelUtils.GetNotchWidth());
    }
}
