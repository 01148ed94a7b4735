/*
 * Feeds raw message texts to the bridge's callback entry point and records which event, hook,
 * waiting callback or receiver reacts. The constructor attaches listeners that write to one shared
 * list, so a test can compare both what was reached and in which order. A message consists of a
 * tag, a value and an action code joined by "#$#", and the code selects the route. Later tests
 * look at state kept between messages: waiting callbacks and unlocked reward keys.
 */
using Engine.Core;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>How a message from the Android side is taken apart and where each part of it goes.</summary>
public sealed class NativeCallbackTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();
    private readonly List<string> heard = [];
    private readonly VQNative native = VQNative.Instance;

    public NativeCallbackTests()
    {
        // Starting a video first gives the bridge the key "Refresh", which the reward, start and
        // close events then report; the message itself does not carry it.
        native.ShowRewardedVideo("Refresh", true);
        native.OnRewardedVideoReward += (key, tag, value) => heard.Add($"reward {key} {tag} {value}");
        native.OnRewardedVideoStart += (key, tag, value) => heard.Add($"start {key} {tag} {value}");
        native.OnRewardedVideoClose += (key, tag, value) => heard.Add($"close {key} {tag} {value}");
        native.OnInterstitialStart += value => heard.Add($"interstitial {value}");
        native.OnAdsClick += (kind, text) => heard.Add($"click {kind} [{text}]");
        native.OnAdRevenue += (format, revenue, currency, network, extra) => heard.Add(FormattableString.Invariant($"revenue {format} {revenue} {currency} [{network}]"));
        native.OnRewardedVideoLoadFail = value => heard.Add($"load fail {value}");
        native.OnUserConfirmQuit = () => heard.Add("confirm quit");
        native.handleMessageExtra = (action, message) => heard.Add($"extra {action} {message}");
        // Leaves a callback waiting under the dialog's action. The rows with code 7 reach it
        // directly, and the row with code -1 reaches it as the last callback registered.
        native.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, "t|m", (tag, value) => heard.Add($"ok {tag} [{value}]"));
        new Entity("Listener").AddComponent<PingReceiver>().Heard = heard;
    }

    public void Dispose() => host.Dispose();

    private sealed class PingReceiver : Behaviour
    {
        public List<string> Heard { get; set; } = [];

        [MessageReceiver]
        public void OnPing(string argument) => Heard.Add($"ping {argument}");

        // Public but not a receiver: a name from outside must not reach it.
        public void OnSecret(string argument) => Heard.Add($"secret {argument}");
    }

    /// <summary>
    /// Each row pairs a message with the joined record of what reacted. "1#$#ok#$#53" splits into
    /// tag 1, value "ok" and action 53, giving "reward Refresh 1 ok". An empty second text means
    /// that no listener was reached.
    /// </summary>
    public static TheoryData<string, string> Messages => new()
    {
        // The table's answers become events, even when the reward has nobody listening to it.
        { "1#$#ok#$#53", "reward Refresh 1 ok" },
        { "0#$#x#$#54", "start Refresh 0 x" },
        { "0#$#x#$#55", "close Refresh 0 x" },
        { "0#$#v#$#119", "interstitial v" },
        { "0#$#no fill#$#185", "load fail no fill" },
        { "0#$#2,abc#$#122", "click 2 [abc]" },
        { "0#$#3#$#122", "click 3 []" },
        { "0#$#{\"adFormat\":2,\"adRevenue\":0.5,\"adCurrency\":\"USD\"}#$#188", "revenue 2 0.5 USD []" },
        { "0#$#v#$#16", "confirm quit" },
        { "0#$#v#$#10010", "" },
        // Past the table: the callback of the action, then the extra hook, then the last callback for -1.
        { "-1#$#O#$#7", "ok -1 [O]; extra 7 -1#$#O#$#7" },
        { "4#$##$#7", "ok 4 []; extra 7 4#$##$#7" },
        { "5#$#hi#$#-1", "extra -1 5#$#hi#$#-1; ok 5 [hi]" },
        { "0#$#late#$#3", "extra 3 0#$#late#$#3" },
        // A broadcast reaches only registered receivers.
        { "0#$#OnPing,a,b#$#56", "ping a,b" },
        { "0#$#OnSecret,a#$#56", "" },
        { "0#$#OnPing#$#56", "" },
        // Malformed texts are dropped before anything sees them.
        { "0#$#a#$#b#$#7", "" },
        { "0#$#a#$#7#$#", "" },
        { "x#$#v#$#7", "" },
        { "0#$#v#$#7x", "" },
        { "", "" },
        { "0#$#ab#$#122", "" },
        { "0#$#{broken#$#188", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reaches_what_its_action_names(string message, string expected)
    {
        native.Native_Callback(message);
        // Entries are joined in the order they were made, so the rows also fix the sequence: the
        // extra hook runs after an action's own callback but before the last callback for -1.
        Assert.Equal(expected, string.Join("; ", heard));
    }

    [Theory]
    [InlineData("0#$#a#$#b#$#7", "fields")]
    [InlineData("x#$#v#$#7", "not a whole number")]
    [InlineData("0#$#OnPing#$#56", "without a comma")]
    [InlineData("0#$#ab#$#122", "ad click")]
    [InlineData("0#$#v#$#999", "nothing waits")]
    public void A_dropped_message_is_logged(string message, string reason)
    {
        // The extra hook would otherwise take the unknown code 999; without it the message has no
        // destination and must be logged.
        native.handleMessageExtra = null;
        native.Native_Callback(message);
        Assert.Empty(heard);
        // The next-to-last field is the value in a well-formed message, and "b" in the one with
        // four fields; the warning has to quote it besides giving the reason.
        Assert.Contains(host.Warnings, w => w.Contains(reason, StringComparison.Ordinal) && w.Contains(message.Split("#$#")[^2], StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_ad_revenue_is_logged_and_still_consumed()
    {
        // This is valid JSON but an array, not an object, so no revenue event is raised and an
        // error is logged.
        native.Native_Callback("0#$#[1,2]#$#188");
        Assert.Empty(heard);
        Assert.Contains(host.Errors, e => e.StartsWith("Failed To Parse Ad Revenue Info : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_quit_answer_quits_through_the_host()
    {
        // The value "Y" requests the quit directly, while another value under the same code goes
        // to OnUserConfirmQuit, as the "v" row shows.
        native.Native_Callback("0#$#Y#$#16");
        Assert.True(host.Host.QuitRequested);
    }

    [Fact]
    public void A_second_request_with_the_same_code_replaces_the_first_and_its_callback_runs_once()
    {
        var calls = new List<string>();
        native.CallAction_Void_Callback(3, 1, "a", (tag, value) => calls.Add("first"));
        native.CallAction_Void_Callback(3, 2, "b", (tag, value) => calls.Add($"second {tag} {value}"));
        native.handleMessageExtra = null;
        native.Native_Callback("2#$#Y#$#3");
        // The callback is removed when it runs, so a repeated answer finds nothing waiting.
        native.Native_Callback("2#$#Y#$#3");
        Assert.Equal(["second 2 Y"], calls);
        // Replacement concerns the waiting callback alone: both requests still went out to
        // Android. The filter leaves out the request made in the constructor.
        Assert.Equal(
            [$"{VQNative_Android.EngineClass} android_callaction_void_callback 3 1 \"a\"", $"{VQNative_Android.EngineClass} android_callaction_void_callback 3 2 \"b\""],
            android.Calls.Where(c => c.Contains("callback 3", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_reward_marks_the_last_video_unlocked_and_a_new_start_locks_it_again()
    {
        // The constructor has already started this video, which shows that starting alone does not
        // unlock the item.
        Assert.False(native.IsRewardItemUnlocked("Refresh"));
        native.Native_Callback("1#$#ok#$#53");
        Assert.True(native.IsRewardItemUnlocked("Refresh"));
        native.ShowRewardedVideo("Refresh", true);
        Assert.False(native.IsRewardItemUnlocked("Refresh"));
        native.ShowRewardedVideo("Other", false);
        // The message names no item, so the reward goes to the key of the latest start, now
        // "Other".
        native.Native_Callback("1#$#ok#$#53");
        Assert.True(native.IsRewardItemUnlocked("Other"));
        Assert.Equal("Other", native.GetLastRewardedVideoLockKey());
        native.ClearAllRewardItemUnlocked();
        Assert.False(native.IsRewardItemUnlocked("Other"));
    }
}
