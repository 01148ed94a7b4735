using Engine.App;
using Engine.Core;
using Platform.Native;
using Platform.Tracking;

namespace Platform.Ads;

/// <summary>
/// The game's side of the ads the Android side plays. The game runs ad-free, so only rewarded videos are ever asked
/// for; every ad event the bridge reports is tracked, and the one-shot start and close actions of the current video run
/// once each. One video at a time: a new request replaces the stored origin and actions.
/// </summary>
public static class AdsManager
{
    /// <summary>The kind of an ad; its name is the tracked event's name.</summary>
    public enum EAdsType
    {
        interstitial = 0,
        rewardedVideo = 1,
        banner = 2,
    }

    /// <summary>The action code of a tracked ad event.</summary>
    public enum EActionType
    {
        Play = 1,
        Finish = 2,
        Fail = 3,
        Click = 4,
    }

    /// <summary>Where a rewarded video was asked for; its name is also the key the bridge records the reward under.</summary>
    public enum ERewardVideoType
    {
        Default = 0,
        RefreshMovieList = 1,
    }

    /// <summary>Where an interstitial was asked for; the game asks for none.</summary>
    public enum EInterstitialType
    {
    }

    private const int ClickBanner = 1;
    private const int ClickInterstitial = 2;
    private const int ClickRewardedVideo = 3;

    private static VQNative? subscribed;

    static AdsManager() => Host.RegisterProcessReset(Reset);

    public static bool IsPlayingInterstitial { get; private set; }

    public static EInterstitialType InterstitialType { get; private set; }

    /// <summary>When the last interstitial started or closed (device time).</summary>
    public static DateTime LastInterstitialTime { get; private set; }

    /// <summary>Seconds kept for interstitial spacing, which the ad-free game never applies.</summary>
    public static int InterstitialGapTime { get; set; } = 30;

    public static Action? InterstitialStartHandle { get; set; }

    public static Action? InterstitialCloseHandle { get; set; }

    public static bool IsPlayingRewardedVideo { get; private set; }

    public static ERewardVideoType RewardVideoType { get; private set; }

    /// <summary>The ad network the last "loaded" event named.</summary>
    public static string? RewardedVideoAdNetwork { get; private set; }

    public static Action? RewardedVideoStartHandle { get; private set; }

    public static Action<bool>? RewardedVideoCloseHandle { get; private set; }

    /// <summary>
    /// Hears the bridge's ad events. Safe to call again: the handlers are there once per bridge. The game is ad-free, so
    /// no banner is started.
    /// </summary>
    public static void Init()
    {
        LastInterstitialTime = DeviceClock.Now;
        var native = VQNative.Instance;
        if (ReferenceEquals(subscribed, native)) return;
        Unsubscribe();
        native.OnInterstitialStart += OnInterstitialStart;
        native.OnInterstitialClose += OnInterstitialClose;
        native.OnRewardedVideoStart += OnRewardedVideoStart;
        native.OnRewardedVideoClose += OnRewardedVideoClose;
        native.OnRewardedVideoLoaded += OnRewardedVideoLoaded;
        native.OnRewardedVideoLoadFail += OnRewardedVideoLoadFail;
        native.OnAdsClick += OnAdsClick;
        subscribed = native;
    }

    /// <summary>
    /// Asks the Android side to play a rewarded video. True when it was asked; then <paramref name="close"/> hears
    /// whether the video paid its reward. False when there is no network or no video ready: then neither action will
    /// run, as a stray close event of the bridge must not call back a caller that was told none comes.
    /// </summary>
    public static bool ShowRewardedVideo(ERewardVideoType from, Action? start, Action<bool>? close)
    {
        RewardVideoType = from;
        RewardedVideoStartHandle = start;
        RewardedVideoCloseHandle = close;
        var native = VQNative.Instance;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Refuse(from, AdsFailReason.NetworkNotReachable);
            return false;
        }
        if (native.IsRewardedVideoReady(false, string.Empty))
        {
            native.ShowRewardedVideo(from.ToString(), true);
            return true;
        }
        Refuse(from, AdsFailReason.NotReady);
        return false;
    }

    private static void Refuse(ERewardVideoType from, AdsFailReason reason)
    {
        Track(EAdsType.rewardedVideo, EActionType.Fail, (int)from, reason);
        RewardedVideoStartHandle = null;
        RewardedVideoCloseHandle = null;
    }

    private static void OnRewardedVideoStart(string lockKey, int tag, string param)
    {
        IsPlayingRewardedVideo = true;
        Log.Info(Red("开始播放激励视频"));
        Track(EAdsType.rewardedVideo, EActionType.Play, (int)RewardVideoType, AdsFailReason.None);
        var start = RewardedVideoStartHandle;
        RewardedVideoStartHandle = null;
        start?.Invoke();
    }

    private static void OnRewardedVideoClose(string lockKey, int tag, string param)
    {
        IsPlayingRewardedVideo = false;
        var rewarded = VQNative.Instance.IsRewardItemUnlocked(lockKey);
        if (rewarded) Track(EAdsType.rewardedVideo, EActionType.Finish, (int)RewardVideoType, AdsFailReason.None);
        else Track(EAdsType.rewardedVideo, EActionType.Fail, (int)RewardVideoType, AdsFailReason.UserCancel);
        var close = RewardedVideoCloseHandle;
        RewardedVideoCloseHandle = null;
        close?.Invoke(rewarded);
        Log.Info(Red("激励视频播放完毕"));
    }

    private static void OnRewardedVideoLoaded(string network) => RewardedVideoAdNetwork = network;

    private static void OnRewardedVideoLoadFail(string reason)
    {
    }

    private static void OnAdsClick(int kind, string text)
    {
        switch (kind)
        {
            case ClickBanner:
                Log.Info(Red("点击Banner广告"));
                Track(EAdsType.banner, EActionType.Click, 1, AdsFailReason.None);
                break;
            case ClickInterstitial:
                Log.Info(Red("点击插屏广告"));
                Track(EAdsType.interstitial, EActionType.Click, (int)InterstitialType, AdsFailReason.None);
                break;
            case ClickRewardedVideo:
                Log.Info(Red("点击激励视频广告"));
                Track(EAdsType.rewardedVideo, EActionType.Click, (int)RewardVideoType, AdsFailReason.None);
                break;
        }
    }

    private static void OnInterstitialStart(string value)
    {
        Track(EAdsType.interstitial, EActionType.Play, (int)InterstitialType, AdsFailReason.None);
        var start = InterstitialStartHandle;
        InterstitialStartHandle = null;
        start?.Invoke();
        LastInterstitialTime = DeviceClock.Now;
        IsPlayingInterstitial = true;
    }

    private static void OnInterstitialClose(string value)
    {
        Track(EAdsType.interstitial, EActionType.Finish, (int)InterstitialType, AdsFailReason.None);
        var close = InterstitialCloseHandle;
        InterstitialCloseHandle = null;
        close?.Invoke();
        LastInterstitialTime = DeviceClock.Now;
        IsPlayingInterstitial = false;
    }

    private static void Track(EAdsType type, EActionType action, int origin, AdsFailReason reason) =>
        QuellastrinHelper.Instance?.TrackAds(type.ToString(), (int)action, origin, reason);

    private static string Red(string text) => "<color=red>" + text + "</color>";

    private static void Unsubscribe()
    {
        if (subscribed is not { } native) return;
        native.OnInterstitialStart -= OnInterstitialStart;
        native.OnInterstitialClose -= OnInterstitialClose;
        native.OnRewardedVideoStart -= OnRewardedVideoStart;
        native.OnRewardedVideoClose -= OnRewardedVideoClose;
        native.OnRewardedVideoLoaded -= OnRewardedVideoLoaded;
        native.OnRewardedVideoLoadFail -= OnRewardedVideoLoadFail;
        native.OnAdsClick -= OnAdsClick;
        subscribed = null;
    }

    private static void Reset()
    {
        Unsubscribe();
        IsPlayingInterstitial = IsPlayingRewardedVideo = false;
        InterstitialType = default;
        LastInterstitialTime = default;
        InterstitialGapTime = 30;
        InterstitialStartHandle = InterstitialCloseHandle = null;
        RewardVideoType = default;
        RewardedVideoAdNetwork = null;
        RewardedVideoStartHandle = null;
        RewardedVideoCloseHandle = null;
    }
}
