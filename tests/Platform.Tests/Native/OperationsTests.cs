/*
 * Runs the bridge's operations against a recorder registered in place of the Android classes and
 * compares the calls it kept, as text. Two tables share their names as keys: one holds the call to
 * make, the other the text it must send, and a theory joins them row by row. The constructor
 * switches the culture and Dispose puts it back. The remaining tests write answers into the
 * recorder or change the screen and reachability state, then check what the bridge makes of them,
 * including which answers it keeps and which it asks for again.
 */
using System.Globalization;
using Engine.App;
using Engine.Devices;
using Engine.Storage;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>The action code and parameter text each operation sends, under a locale that writes decimals with a comma.</summary>
public sealed class OperationsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom before the constructor body, so the host exists before
    /// the recorder is registered. xUnit makes a new instance for each case, so each one starts
    /// with an empty call list and no scripted answers.
    /// </summary>
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();
    /// <summary>
    /// Captured before the constructor body changes the culture; read any later, it would hold
    /// de-DE and Dispose would restore nothing.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// German formatting writes 2.5 as "2,5". In a comma-separated parameter that would turn 1.5
    /// and 2.25 into four fields, so the expected "1.50,2.25" only passes if numbers are formatted
    /// without regard to the current culture.
    /// </summary>
    public OperationsTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose()
    {
        // Without this the German culture could carry over into other tests run in the same
        // context.
        CultureInfo.CurrentCulture = culture;
        host.Dispose();
    }

    /// <summary>
    /// The theory passes only a name, which keeps its data plain strings, and looks the call up
    /// here. The bridge is a lambda argument so that nothing touches it while this static table is
    /// built, before any host exists. Entries that ignore the argument call static utility methods.
    /// </summary>
    private static readonly Dictionary<string, Action<VQNative>> Operations = new()
    {
        ["OpenURL in app"] = n => n.OpenURL("https://example.org/a", true),
        ["OpenURL"] = n => n.OpenURL("https://example.org/a", false),
        ["SendEMail"] = n => n.SendEMail("to@example.org", "subject", "body", "file.png"),
        ["FacebookUploadPhoto"] = n => n.FacebookUploadPhoto("photo.png", "words", "fb1"),
        ["ShowMessageBox"] = n => n.ShowMessageBox("Title", "Message"),
        ["ShowMessageBoxYesNo"] = n => n.ShowMessageBoxYesNo("Title", "Message", 9, null),
        ["ShowMessageBox with a bar in the title"] = n => n.ShowMessageBox("A|B", "C|D"),
        ["ShowBanner"] = n => n.ShowBanner("", VQNativeConstants.ADSIZE_BANNER_AUTO, VQNativeConstants.ADPOS_X_CENTER, VQNativeConstants.ADPOS_Y_TOP),
        ["ShowInterstitial"] = n => n.ShowInterstitial(InterstitialLocation.LevelComplete),
        ["ShowFeedList"] = n => n.ShowFeedList(1, 2.5f, 100, 50),
        ["ShowFloatAds"] = n => n.ShowFloatAds(1.5f, 2.25f),
        ["CallRating prompt"] = n => n.CallRating(true, "t", "m", "market://x", true),
        ["CallRating on start-up"] = n => n.CheckRatingOnStartup("t", "m", "market://x", false),
        ["FirstTimeRating"] = n => n.FirstTimeRating("", "Rate us, please", "market://x"),
        ["RateDoRating"] = n => n.RateDoRating("market://x"),
        ["ShowARCamera"] = n => n.ShowARCamera(4, "top.png", true, false, true, false, null, true, "x"),
        ["AddLocalNotification"] = n => n.AddLocalNotification("Hey mate!😄", 86400f, false, "notifi.mp3"),
        ["AddLocalNotification with a fraction"] = n => n.AddLocalNotification("a", 0.5f, true, "s"),
        ["ClearAllLocalNotifications"] = n => n.ClearAllLocalNotifications(),
        ["RegisterNotification"] = n => n.RegisterNotification(),
        ["GameCenterSubmitScore"] = n => n.GameCenterSubmitScore(1234567890123, "best"),
        ["GameCenterSubmitAchievement"] = n => n.GameCenterSubmitAchievement(12.345f, "ach"),
        ["ShowRewardedVideo"] = n => n.ShowRewardedVideo("RefreshMovieList", true),
        ["IsRewardedVideoReady"] = n => n.IsRewardedVideoReady(false, ""),
        ["IsRewardedVideoReady when removed"] = n => n.IsRewardedVideoReady(true, ""),
        ["SetVaroqNativeAndroidVersion"] = n => n.SetVaroqNativeAndroidVersion(2),
        ["GetChannelName"] = n => n.GetChannelName(),
        ["GetDeviceUID"] = n => n.GetDeviceUID(),
        ["GetDeviceOSFullname"] = n => n.GetDeviceOSFullname(),
        ["GetVeltriskStyleDeviceType"] = n => n.GetVeltriskStyleDeviceType(),
        ["UmengEvent"] = n => n.UmengEvent("level", "1", "a,b"),
        ["ShowMoreGameButton"] = n => n.ShowMoreGameButton(1, 2, 3, 4, "app", "http://d", VQNativeConstants.MOREGAME_TEXT_COLOR_WHITE, true),
        ["UpdateMoreGameData"] = n => n.UpdateMoreGameData("app"),
        ["SetGDPRAdsConsent"] = n => n.SetGDPRAdsConsent(true),
        ["RequestCameraPermission"] = n => n.RequestCameraPermission(),
        ["the back key"] = n => n.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, ""),
        ["the region notice"] = n => n.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, "错误|本应用暂不支持在中国大陆地区使用", null),
        ["ShowChartboost"] = _ => ZRAdUtils.ShowChartboost(ZRAdUtils.ChartboostLevel.LEVEL_RESUME),
        ["IsAllowRateUs"] = _ => ZRChannelUtils.IsAllowRateUs(),
    };

    /// <summary>
    /// Each text is the kind of call, the action code, the tag if the call has three arguments, and
    /// the quoted parameter; several calls are joined by "; " and an empty text means no call at
    /// all. Separators inside a value are swapped for look-alikes, so "A|B" is sent with U+00A6 and
    /// "a,b" with U+201A, and the field count stays right. Decimal forms differ by operation: feed
    /// and float ads use two fixed places (2.50), while notifications send 86400 and 0.5 unpadded.
    /// </summary>
    public static TheoryData<string, string> Expected => new()
    {
        { "OpenURL in app", "void 1 \"https://example.org/a|||1\"" },
        { "OpenURL", "void 1 \"https://example.org/a\"" },
        { "SendEMail", "void 2 \"to@example.org|subject|body|file.png\"" },
        { "FacebookUploadPhoto", "void 8 \"fb1|photo.png|words\"" },
        { "ShowMessageBox", "callback 7 -1 \"Title|Message\"" },
        { "ShowMessageBoxYesNo", "callback 3 9 \"Title|Message\"" },
        { "ShowMessageBox with a bar in the title", "callback 7 -1 \"A\u00A6B|C\u00A6D\"" },
        { "ShowBanner", "void 12 \"5,-2,-1,0,0,,0,0\"" },
        { "ShowInterstitial", "void 31 \"3\"" },
        { "ShowFeedList", "void 139 \"1.00|||2.50|||100.00|||50.00\"" },
        { "ShowFloatAds", "void 7021 \"1.50,2.25\"" },
        { "CallRating prompt", "void 23 \"t,m,market://x,1\"" },
        { "CallRating on start-up", "void 22 \"t,m,market://x,0\"" },
        { "FirstTimeRating", "void 124 \",Rate us\u201A please,market://x\"" },
        { "RateDoRating", "void 88 \",,market://x\"" },
        { "ShowARCamera", "callback 30 4 \"top.png|1|0|1|0|1|x\"" },
        { "AddLocalNotification", "void 50 \"Hey mate!😄|86400|0|notifi.mp3\"" },
        { "AddLocalNotification with a fraction", "void 50 \"a|0.5|1|s\"" },
        { "ClearAllLocalNotifications", "void 49 \"\"" },
        { "RegisterNotification", "void 123 \"\"" },
        { "GameCenterSubmitScore", "void 61 \"1234567890123,best\"" },
        { "GameCenterSubmitAchievement", "void 62 \"12.35,ach\"" },
        { "ShowRewardedVideo", "void 51 \"RefreshMovieList\"" },
        { "IsRewardedVideoReady", "ask 52 \"\"" },
        { "IsRewardedVideoReady when removed", "" },
        { "SetVaroqNativeAndroidVersion", "ask 136 \"2\"" },
        { "GetChannelName", "ask 126 \"\"" },
        { "GetDeviceUID", "ask 105 \"\"; ask 112 \"\"" },
        { "GetDeviceOSFullname", "ask 106 \"\"" },
        { "GetVeltriskStyleDeviceType", "ask 107 \"\"" },
        { "UmengEvent", "void 43 \"level,1,a\u201Ab\"" },
        { "ShowMoreGameButton", "void 19 \"1,2,3,4,1,app,http://d,1\"" },
        { "UpdateMoreGameData", "void 21 \",0,app\"" },
        { "SetGDPRAdsConsent", "void 132 \"1\"" },
        { "RequestCameraPermission", "void 6001 \"android.permission.CAMERA\"" },
        { "the back key", "void 16 \"\"" },
        { "the region notice", "callback 7 -1 \"错误|本应用暂不支持在中国大陆地区使用\"" },
        { "ShowChartboost", "com.varoq.jni.AdUtils android_call_action_void 2000 \"2\"" },
        { "IsAllowRateUs", "com.varoq.jni.ChannelUtils android_call_action_return_string 1104 \"\"" },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void An_operation_sends_its_code_and_text(string operation, string expected)
    {
        // The bridge is fetched here, after the fixture has set up the host and the recorder.
        Operations[operation](VQNative.Instance);
        var engine = VQNative_Android.EngineClass;
        // Each pattern ends in a space, so the plain void pattern cannot match the callback
        // variant and the order of the replacements does not matter. Calls to the two utility
        // classes carry another class name and stay unshortened, as the ShowChartboost row shows.
        // The query is lazy and runs when the texts are joined below.
        var calls = android.Calls.Select(c => c
            .Replace($"{engine} android_callaction_void_callback ", "callback ", StringComparison.Ordinal)
            .Replace($"{engine} android_callaction_void ", "void ", StringComparison.Ordinal)
            .Replace($"{engine} android_callaction_retstring ", "ask ", StringComparison.Ordinal));
        // Joining all calls makes a surplus call fail as surely as a wrong one. With no calls the
        // result is "", which is what the row for removed rewarded videos expects.
        Assert.Equal(expected, string.Join("; ", calls));
    }

    /// <summary>
    /// The theory is driven by the expected table alone, so an operation without a row there would
    /// never run and nobody would notice. Comparing the sorted names catches that, and also a row
    /// that is repeated or has no operation.
    /// </summary>
    [Fact]
    public void Every_operation_in_the_table_is_checked() => Assert.Equal(Operations.Keys.Order(), Expected.Select(r => (string)r[0]).Order());

    [Theory]
    [InlineData("Y", true)]
    [InlineData("N", false)]
    [InlineData("", false)]
    public void Only_a_yes_to_the_native_version_is_remembered(string answer, bool remembered)
    {
        // The answer has to be in place before the call below, because the query is made and
        // judged inside it.
        android.Answers[VQNativeAction._ACTION_RETSTR_VAROQ_ANDROID_NATIVE_VERSION] = answer;
        VQNative.Instance.SetVaroqNativeAndroidVersion(2);
        Assert.Equal(remembered, VQNative.Instance.IsUseNewAndroidAdRule());
        // The default of 0 lets the "N" and empty cases pass whether a 0 was stored or the key was
        // never written.
        Assert.Equal(remembered ? 1 : 0, Preferences.GetInt(VQNative.PrefNewNativeVersion, 0));
    }

    [Fact]
    public void Answers_map_to_their_defaults_and_the_device_id_falls_back_only_on_an_empty_answer()
    {
        var n = VQNative.Instance;
        android.Answers[VQNativeAction._ACTION_RETSTR_GDPR_CONSENT] = "10";
        android.Answers[VQNativeAction._ACTION_RETSTR_USER_INFO] = "7";
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_BANNER_REAL_SIZE] = "{320,50}";
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFV_ORIGINAL] = "vendor";
        // The position of the digits matters: "10" means no consent here, while "01" further down
        // means the SDK is not initialised.
        Assert.Equal(GDPRConsentStatus.NO_USER_CONSENT, n.GetGDPRAdsConsent());
        Assert.Equal(0, n.GetUserLevel());
        // The comma in "{320,50}" separates the two numbers even though the current culture uses
        // it as the decimal sign.
        Assert.Equal(new System.Numerics.Vector2(320, 50), n.GetBannerRealSize('1'));
        // No advertising id is scripted yet, so the recorder answers "" and the vendor id is used.
        // Once "ad-id" is scripted it wins, although the vendor id is still there.
        Assert.Equal("vendor", n.GetDeviceUID());
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = "ad-id";
        Assert.Equal("ad-id", n.GetDeviceUID());
        android.Answers[VQNativeAction._ACTION_RETSTR_GDPR_CONSENT] = "01";
        Assert.Equal(GDPRConsentStatus.SDK_NOT_INITIALIZED, n.GetGDPRAdsConsent());
        // Nothing is scripted for this query, and the empty answer counts as enabled; the explicit
        // "0" below turns it off.
        Assert.True(n.IsMoreGameEnabled());
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_MOREGAME_ENABLED] = "0";
        Assert.False(n.IsMoreGameEnabled());
    }

    [Fact]
    public void The_store_name_is_asked_once_and_the_channel_on_every_call_but_the_cached_one()
    {
        var n = VQNative.Instance;
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_PLATFORM_STORE_NAME] = "store";
        Assert.Equal("store", n.GetPlatformStoreName());
        // Changing the script shows where a value comes from: a cached name stays "store", a fresh
        // query would give "other".
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_PLATFORM_STORE_NAME] = "other";
        Assert.Equal("store", n.GetPlatformStoreName());

        // An empty answer is not kept, so the next read asks again and gets "GOOGLE_PLAY". That
        // non-empty answer is kept from then on, even when the script changes to "AUDIT".
        Assert.Equal("", n.CachedChannelName);
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = "GOOGLE_PLAY";
        Assert.Equal("GOOGLE_PLAY", n.CachedChannelName);
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = "AUDIT";
        Assert.Equal("GOOGLE_PLAY", n.CachedChannelName);
        Assert.Equal("AUDIT", n.GetChannelName());
        // The recorder writes the action code between spaces, so this matches 78 as a whole code
        // and not as part of a longer number.
        Assert.Equal(1, android.Calls.Count(c => c.Contains(" 78 ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The ratio is height over width. 2340/1080 is about 2.17 and counts, 1920/1080 is exactly
    /// 16:9 and does not, and the landscape case gives about 0.56.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    public void A_notch_is_reported_for_screens_taller_than_sixteen_to_nine(int width, int height, bool notch)
    {
        Screen.State.SetSize(width, height);
        Assert.Equal(notch, VQNative.Instance.IsAndroidNotchSupport());
    }

    [Fact]
    public void Network_queries_follow_the_reachability()
    {
        var n = VQNative.Instance;
        // Relies on the reachability in force before this test assigns any, which must count as
        // Wi-Fi.
        Assert.True(n.IsNetworkAvailable() && n.IsWifiNetworkAvailable());
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(n.IsNetworkAvailable());
        Assert.False(n.IsWifiNetworkAvailable());
        Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(n.IsNetworkAvailable());
    }
}
