/*
 * Drives FacebookEventHelper from Init to pause and compares the ordered list of calls that reach
 * the app-events package. The constructor sets up the case in which the helper may start: a store
 * channel, a ready ad SDK and a recorder in place of the package service. Each test changes one of
 * these answers, then moves the host's clock or frames forward. RecordingSdk writes each call down
 * as a string, so order and repeats are checked together.
 */
using Engine.App;
using Engine.Core;
using Platform.Native;
using Platform.Social;
using Platform.Tests.Native;
using TestSupport;

namespace Platform.Tests.Social;

/// <summary>The social network's app events: the store channels, the start after the ad SDK, activations and dropped events.</summary>
public sealed class FacebookEventHelperTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly RecordingAndroidSide android = RecordingAndroidSide.Register();
    private readonly RecordingSdk sdk = new();

    public FacebookEventHelperTests()
    {
        host.Host.SetService<IAppEventsSdk>(sdk);
        Application.Environment.Version = "1.0.2";
        Channel("GOOGLE_PLAY");
        AdSdkReady(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The answer is stored per action and can be replaced in mid-run, which is how a test makes
    /// the ad SDK ready later.
    /// </summary>
    private void Channel(string name) => android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = name;

    private void AdSdkReady(bool ready) => android.Answers[VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED] = ready ? "1" : "0";

    [Fact]
    public void Off_the_store_channels_the_helper_exists_but_never_starts_the_package_and_drops_every_event()
    {
        Channel("HUAWEI");
        FacebookEventHelper.Init();
        host.Step(3);
        FacebookEventHelper.TrackEvent("level_up");
        // A pause marks a started app active, so the empty call list also proves that this path is
        // closed here.
        host.Host.SetPaused(true);

        Assert.Equal(FacebookEventHelper.EntityName, FacebookEventHelper.Instance!.Entity.Name);
        Assert.False(FacebookEventHelper.Instance.IsTarnelVersion);
        Assert.Empty(sdk.Calls);
        Assert.Contains(host.Logs, l => l.Message == FacebookEventHelper.NotInitializedLog);
    }

    [Fact]
    public void The_package_starts_about_a_second_after_the_ad_sdk_and_then_marks_the_app_active()
    {
        AdSdkReady(false);
        FacebookEventHelper.Init();
        var readyAt = host.Host.Time.RealtimeSinceStartup + 5;
        var startedAt = -1.0;
        host.RunUntil(() =>
        {
            if (host.Host.Time.RealtimeSinceStartup >= readyAt) AdSdkReady(true);
            // "init" is recorded when the package is asked, before IsInitialized turns true, so
            // this takes the time of the request and keeps only the first sighting.
            if (startedAt < 0 && sdk.Calls.Contains("init")) startedAt = host.Host.Time.RealtimeSinceStartup;
            return sdk.IsInitialized;
        });

        Assert.InRange(startedAt - readyAt, 0, 1.1);
        // The list is compared one frame after the start, so an activation repeated in that frame
        // would fail too.
        host.RunFrame();
        Assert.Equal(["init", "activate"], sdk.Calls);
        Assert.Contains(host.Logs, l => l.Message == FacebookEventHelper.InitSucceededLog);
    }

    [Fact]
    public void An_event_before_the_start_has_finished_is_dropped_and_one_after_carries_the_configuration_version()
    {
        FacebookEventHelper.Init();
        FacebookEventHelper.TrackEvent("early");
        host.RunUntil(() => sdk.IsInitialized);
        // The caller's own value under ConfVersionKey loses to the computed one: "1.0.2" without
        // dots is "102", padded to "1020". The caller's dictionary must still read "mine"
        // afterwards.
        var given = new Dictionary<string, object> { ["room"] = 3, [FacebookEventHelper.ConfVersionKey] = "mine" };
        FacebookEventHelper.TrackEvent("sign", given);

        Assert.Equal(["init", "activate", "event sign confversion=1020,room=3"], sdk.Calls);
        Assert.Equal("mine", given[FacebookEventHelper.ConfVersionKey]);
    }

    [Fact]
    public void A_pause_marks_the_app_active_once_started_and_a_resume_does_nothing()
    {
        FacebookEventHelper.Init();
        // This pause comes before the start and must leave no trace: of the two activations
        // expected, one belongs to the start and one to the last pause.
        host.Host.SetPaused(true);
        host.RunUntil(() => sdk.IsInitialized);
        host.Host.SetPaused(false);
        host.Host.SetPaused(true);
        Assert.Equal(["init", "activate", "activate"], sdk.Calls);
    }

    [Fact]
    public void A_failed_start_is_logged_not_retried_and_events_are_dropped()
    {
        sdk.Fails = true;
        FacebookEventHelper.Init();
        // IsInitialized stays false after a failure, so the test steps a fixed time, long enough
        // for a retry to show.
        host.Step(3);
        FacebookEventHelper.TrackEvent("sign");
        Assert.Equal(["init"], sdk.Calls);
        Assert.Contains(FacebookEventHelper.InitFailedLog, host.Errors);
    }

    [Fact]
    public void Only_the_first_helper_counts_and_it_outlives_the_scene()
    {
        FacebookEventHelper.Init();
        var first = FacebookEventHelper.Instance;
        FacebookEventHelper.Init();
        // A component added by hand bypasses Init. If it counted, the pause below would record
        // more than one further "activate".
        var second = new Entity("Another").AddComponent<FacebookEventHelper>();
        host.RunUntil(() => sdk.IsInitialized);
        host.Host.SetPaused(true);

        Assert.Same(first, FacebookEventHelper.Instance);
        Assert.False(second.IsTarnelVersion);
        Assert.Equal(["init", "activate", "activate"], sdk.Calls);
        Assert.Same(host.Host.Scenes.PersistentScene, first!.Entity.Scene);
    }

    /// <summary>The package, recorded: it finishes starting on the frame after it is asked, successfully unless told to fail.</summary>
    private sealed class RecordingSdk : IAppEventsSdk
    {
        public List<string> Calls { get; } = [];

        public bool Fails { get; set; }

        public bool IsInitialized { get; private set; }

        public void Init(Action onInitComplete)
        {
            Calls.Add("init");
            // IsInitialized is set before the callback runs, so the callback already sees the
            // outcome. It is called after a failure as well.
            Host.Current.Post(() =>
            {
                IsInitialized = !Fails;
                onInitComplete();
            });
        }

        public void ActivateApp() => Calls.Add("activate");

        /// <summary>
        /// Keys are sorted ordinally to make the text independent of dictionary order, and a null
        /// value adds nothing: "event sign confversion=1020,room=3".
        /// </summary>
        public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object> parameters) =>
            Calls.Add($"event {logEvent}{(valueToSum is null ? "" : " " + valueToSum)} " +
                string.Join(",", parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
    }
}
