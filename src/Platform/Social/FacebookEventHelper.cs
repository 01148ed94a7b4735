using System.Collections;
using Engine.Core;
using Engine.Routines;
using Platform.Native;
using Platform.Tracking;
using Platform.Wrappers;

namespace Platform.Social;

/// <summary>
/// Starts the social network's app-events package and forwards named app events to it, on the store channels
/// "APP_STORE" and "GOOGLE_PLAY" only. The package starts only once the native ad SDK reports that it has finished its
/// own start, so the two never start together; once started, the application is marked active at start and at every
/// pause. Events that come before the start has finished are dropped, not kept.
/// </summary>
public sealed class FacebookEventHelper : Behaviour
{
    public const string EntityName = "__FACEBOOK_EVENT_HELPER__";
    public const string ConfVersionKey = "confversion";
    public const string InitFailedLog = "Failed to Initialize the Facebook SDK";
    public const string InitSucceededLog = "Success to Initialize the Facebook SDK";
    public const string NotInitializedLog = "Facebook SDK Has Not Initialized When Track Events";

    private static FacebookEventHelper? _instance;

    static FacebookEventHelper() => Host.RegisterProcessReset(() => _instance = null);

    /// <summary>The one live helper, or none.</summary>
    public static FacebookEventHelper? Instance => _instance == null ? null : _instance;

    /// <summary>Whether this build runs on a store channel that sends app events; every package call waits on it.</summary>
    public bool IsTarnelVersion { get; private set; }

    private static IAppEventsSdk? Sdk => Host.Current.GetService<IAppEventsSdk>();

    /// <summary>Makes "__FACEBOOK_EVENT_HELPER__" with the helper unless one lives.</summary>
    public static void Init()
    {
        if (Instance == null) new Entity(EntityName).AddComponent<FacebookEventHelper>();
    }

    public static void TrackEvent(string eventName) => TrackEvent(eventName, new Dictionary<string, object>());

    /// <summary>
    /// Logs an app event with the tracking client's configuration version as "confversion" (which replaces one the
    /// caller gave; the caller's parameters stay as they are). Before the package has started, or off the store
    /// channels, the event is dropped with a log line.
    /// </summary>
    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        var sdk = Sdk;
        if (Instance is not { IsTarnelVersion: true } || sdk is not { IsInitialized: true })
        {
            Log.Info(NotInitializedLog);
            return;
        }
        var sent = new Dictionary<string, object>(parameters, StringComparer.Ordinal) { [ConfVersionKey] = ConfVersion() };
        sdk.LogAppEvent(eventName, null, sent);
    }

    /// <summary>Does nothing: no events are kept to send later.</summary>
    public void TrackCachedEvents()
    {
    }

    protected override void Awake()
    {
        // A second helper stays, but hears nothing and sends nothing.
        if (Instance != null) return;
        _instance = this;
        Entity.MarkPersistent();
        IsTarnelVersion = VQNative.Instance.GetChannelName() is "APP_STORE" or "GOOGLE_PLAY";
        if (IsTarnelVersion) StartRoutine(StartAfterAdSdk());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !ReferenceEquals(Instance, this) || !IsTarnelVersion) return;
        if (Sdk is { IsInitialized: true } sdk) sdk.ActivateApp();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private IEnumerator StartAfterAdSdk()
    {
        while (!Common.IsNativeSDKInitialized())
        {
            Log.Info("FacebookEventHelper: the ad SDK has not finished starting; the app-events start waits a second.");
            yield return new WaitForSeconds(1f);
        }
        Log.Info("FacebookEventHelper: the ad SDK has started; the app events start now.");
        if (Sdk is not { } sdk)
        {
            Log.Warning("FacebookEventHelper: no app-events package is installed; no app events are sent.");
            yield break;
        }
        if (sdk.IsInitialized) yield break;
        sdk.Init(() =>
        {
            if (!sdk.IsInitialized)
            {
                Log.Error(InitFailedLog);
                return;
            }
            Log.Info(InitSucceededLog);
            sdk.ActivateApp();
        });
    }

    private static string ConfVersion() => QuellastrinHelper.Instance?.GetConfVersion() ?? QuellastrinHelper.GetBaseConfVersion();
}
