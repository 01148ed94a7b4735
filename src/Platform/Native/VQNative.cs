using System.Globalization;
using System.Text.Json;
using Engine.App;
using Engine.Core;
using Engine.Storage;

namespace Platform.Native;

/// <summary>The lock key of the last rewarded video, the message's tag and the message's value.</summary>
public delegate void RewardedVideoCallbackDelegate(string getFreeLockKey, int rewarded, string param);

public delegate void AdRevenueCallbackDelegate(int adFormat, double adRevenue, string adCurrency, string adNetwork, string extraParam);

public delegate void ShareResultCallbackDelegate(bool result, string msg);

public delegate void RateClickedCallbackDelegate();

public delegate void MoreGameButtonClickedCallbackDelegate();

public delegate void MoreGameDialogClickedCallbackDelegate();

/// <summary>
/// The single gateway between the game and the Android side. Requests are an action code and a parameter text sent
/// through one of three outward calls; answers come back as one text "tag#$#value#$#action" delivered to the
/// application entity (<see cref="ZRApplication"/>) on a later frame, and are dispatched here to events, to the
/// one-shot callback of their action code, to <see cref="handleMessageExtra"/> and to the last callback.
/// Rules for variants:
/// - Implement the three outward calls; never answer inside them.
/// - Keep the action codes and parameter texts of the operations; they are the protocol.
/// </summary>
public abstract partial class VQNative : INative
{
    /// <summary>The field separator of inward messages.</summary>
    public static readonly string[] ACTION_MESSAGE_SEPARATOR = ["#$#"];

    public const string PrefFirstRunAfterInstall = "isFirstRunAfterInstall";
    public const string PrefFirstRunAfterInstall2 = "isFirstRunAfterInstall2";

    private static VQNative? _native;
    private static readonly Dictionary<string, double> s_canClickLastTimeMap = new(StringComparer.Ordinal);

    private readonly Dictionary<int, Action<int, string>?> callbackDelegateDict = [];
    private readonly Dictionary<string, bool> s_rewardItemUnlockedMap = new(StringComparer.Ordinal);
    private string? _mCachedChannelName;

    static VQNative() => Host.RegisterProcessReset(() =>
    {
        _native = null;
        s_canClickLastTimeMap.Clear();
        IsMoreGameEnabledDelegate = null;
        IsPromoteInterstitialReadyDelegate = null;
        CreateInstanceForWechat = CreateInstanceForInstantGame = CreateInstanceForTikTok = null;
    });

    /// <summary>The gateway; the first use creates the Android variant, the only one this game uses.</summary>
    public static VQNative Instance => _native ??= new VQNative_Android();

    /// <summary>Factory slots for other hosts; <see cref="Instance"/> never consults them.</summary>
    public static Func<VQNative>? CreateInstanceForWechat { get; set; }

    public static Func<VQNative>? CreateInstanceForInstantGame { get; set; }

    public static Func<VQNative>? CreateInstanceForTikTok { get; set; }

    /// <summary>Answers <see cref="IsMoreGameEnable"/>; false while unset.</summary>
    public static Func<bool>? IsMoreGameEnabledDelegate { get; set; }

    /// <summary>Answers <see cref="IsPromoteInterstitialReady"/>; false while unset.</summary>
    public static Func<bool>? IsPromoteInterstitialReadyDelegate { get; set; }

    public static bool IsMoreGameEnable => IsMoreGameEnabledDelegate?.Invoke() ?? false;

    public static bool IsPromoteInterstitialReady => IsPromoteInterstitialReadyDelegate?.Invoke() ?? false;

    #region Events and slots

    // Some of these events no answer of the Android side raises (marked "never raised"); listeners may still subscribe.
#pragma warning disable CS0067

    public event Action? OnRealNameAuthenticationSuceess;
    public event Action? OnRealNameAuthenticationUIClose;
    /// <summary>Never raised.</summary>
    public event Action? OnChartboostParentControlCallback;
    public event Action<string>? OnInterstitialStart;
    public event Action<string>? OnInterstitialClose;
    /// <summary>Never raised.</summary>
    public event Action? OnInterstitialFail;
    public event Action<string>? OnBannerShow;
    public event Action<string>? OnBannerHide;
    public event Action? OnMoreGameShow;
    public event Action? OnMoreGameHide;
    public event Action? OnFeedListShow;
    public event Action? OnFeedListHide;
    /// <summary>An ad was clicked: its kind and a text.</summary>
    public event Action<int, string>? OnAdsClick;
    public event RewardedVideoCallbackDelegate? OnRewardedVideoReward;
    public event RewardedVideoCallbackDelegate? OnRewardedVideoStart;
    public event RewardedVideoCallbackDelegate? OnRewardedVideoClose;
    public event AdRevenueCallbackDelegate? OnAdRevenue;
    /// <summary>Never raised.</summary>
    public event RateClickedCallbackDelegate? OnRateClickedCallback;
    public event Action? OnShowGDPRDialog;
    /// <summary>Never raised.</summary>
    public event ShareResultCallbackDelegate? OnShareResultCallback;
    /// <summary>Never raised.</summary>
    public event MoreGameButtonClickedCallbackDelegate? OnMoreGameButtonClickedCallback;
    /// <summary>Never raised.</summary>
    public event MoreGameDialogClickedCallbackDelegate? OnMoreGameDialogClickedCallback;
#pragma warning restore CS0067

    /// <summary>Called at the start of <see cref="ShowInterstitial"/>.</summary>
    public Action? onCallShowInterstitial { get; set; }

    /// <summary>Called at the start of <see cref="ShowBanner"/>.</summary>
    public Action? onCallShowBanner { get; set; }

    /// <summary>Called at the start of <see cref="HideBanner"/>.</summary>
    public Action? onCallHideBanner { get; set; }

    /// <summary>Called at the start of <see cref="ShowRewardedVideo"/>.</summary>
    public Action? onCallShowRewardedVideo { get; set; }

    public Action<string>? OnBannerLoaded { get; set; }
    public Action<string>? OnBannerLoadFail { get; set; }
    public Action<string>? OnInterstitialLoaded { get; set; }
    public Action<string>? OnInterstitialLoadFail { get; set; }
    public Action<string>? OnRewardedVideoLoaded { get; set; }
    public Action<string>? OnRewardedVideoLoadFail { get; set; }
    public Action<string>? OnFeedListLoaded { get; set; }
    public Action<string>? OnFeedListLoadFail { get; set; }

    /// <summary><see cref="ShowRewardedVideo"/> refused: 1 no network, 2 no video ready.</summary>
    public Action<int>? OnRewardedVideoNotReady { get; set; }

    /// <summary>The Android side reports memory pressure.</summary>
    public Action<string>? onTrimMemory { get; set; }

    /// <summary>Raised by the tracking client with the log line of each event it queues or sends.</summary>
    public Action<string>? OnQsLogTracked { get; set; }

    /// <summary>Never raised.</summary>
    public Action<string>? OnPromoteLogTracked { get; set; }

    /// <summary>Called before the application quits on answer 16.</summary>
    public Action? OnUserConfirmQuit { get; set; }

    /// <summary>Sees (action code, whole message) of every message that reaches the callback stage.</summary>
    public Action<int, string>? handleMessageExtra { get; set; }

    #endregion

    /// <summary>Set by <see cref="Start"/>.</summary>
    public bool s_started { get; private set; }

    /// <summary>The lock key of the last <see cref="ShowRewardedVideo"/>.</summary>
    protected string s_lastRewardedVideoKey { get; set; } = string.Empty;

    /// <summary>The callback of the latest <see cref="CallAction_Void_Callback"/>; it hears answers with action -1.</summary>
    protected Action<int, string>? lastCallbackDelegate { get; set; }

    /// <summary>Written only by a web variant's banner; false here.</summary>
    protected bool s_adIsVisible { get; set; }

    /// <summary>The play-button interstitial was requested in this run.</summary>
    protected bool mIsShowChartboostOnPlayButtonPlayed { get; set; }

    /// <summary>The first non-empty answer of <see cref="GetChannelName"/>, asked again while it is empty.</summary>
    public string CachedChannelName
    {
        get
        {
            if (string.IsNullOrEmpty(_mCachedChannelName)) _mCachedChannelName = GetChannelName();
            return _mCachedChannelName;
        }
    }

    public abstract void CallAction_Void(int actiontype, string param);

    public abstract void CallAction_Void_Callback(int actiontype, int callbackTag, string param, Action<int, string>? callback);

    public abstract string CallAction_Retstr(int actiontype, string param);

    /// <summary>Keeps the callback for the answer to <paramref name="actiontype"/> (replacing an older one) and as the last callback.</summary>
    protected void RememberCallback(int actiontype, Action<int, string>? callback)
    {
        lastCallbackDelegate = callback;
        callbackDelegateDict[actiontype] = callback;
    }

    /// <summary>Marks the bridge started and moves the first-run flags on: the first run after installing keeps "first run" true throughout.</summary>
    public virtual void Start()
    {
        s_started = true;
        if (Preferences.GetInt(PrefFirstRunAfterInstall2, 1) == 1) Preferences.SetInt(PrefFirstRunAfterInstall2, 0);
        else Preferences.SetInt(PrefFirstRunAfterInstall, 0);
        Preferences.Save();
    }

    public virtual bool IsFirstRunAfterInstall() => Preferences.GetInt(PrefFirstRunAfterInstall, 1) == 1;

    /// <summary>
    /// Entry of every message from the Android side. A message that is not three fields with a numeric tag and action
    /// is dropped with a warning; so is one that nothing hears.
    /// </summary>
    public virtual void Native_Callback(string param)
    {
        var fields = (param ?? string.Empty).Split(ACTION_MESSAGE_SEPARATOR, StringSplitOptions.None);
        if (fields.Length != 3)
        {
            Log.Warning($"VQNative: dropped a message of {fields.Length} fields (three are needed): {param}");
            return;
        }
        if (!TryParseInt(fields[0], out var tag) || !TryParseInt(fields[2], out var action))
        {
            Log.Warning($"VQNative: dropped a message whose tag or action is not a whole number: {param}");
            return;
        }
        var value = fields[1];

        if (action == VQNativeAction._ACTION_BACK_WITH_NOTIFICATION)
        {
            var comma = value.IndexOf(',', StringComparison.Ordinal);
            if (comma < 0)
            {
                Log.Warning($"VQNative: dropped a broadcast without a comma: {param}");
                return;
            }
            Broadcast(value[..comma], value[(comma + 1)..]);
            return;
        }

        if (HandleActionCallback(tag, value, action)) return;

        var heard = false;
        if (callbackDelegateDict.Remove(action, out var callback))
        {
            heard = true;
            callback?.Invoke(tag, value);
        }
        if (handleMessageExtra is { } extra)
        {
            heard = true;
            extra(action, param!);
        }
        if (action == -1 && lastCallbackDelegate is { } last)
        {
            heard = true;
            last(tag, value);
        }
        if (!heard) Log.Warning($"VQNative: nothing waits for an answer to action {action}; dropped: {param}");
    }

    /// <summary>Maps the known result actions to events; true when the action is consumed, also without listeners.</summary>
    public virtual bool HandleActionCallback(int tag, string value, int action)
    {
        switch (action)
        {
            case VQNativeAction.ACTION_VOID_CONFIRM_QUIT:
                OnUserConfirmQuit?.Invoke();
                QuitApplication();
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_REWARD:
                SetRewardItemUnlocked(s_lastRewardedVideoKey, true);
                OnRewardedVideoReward?.Invoke(s_lastRewardedVideoKey, tag, value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_START:
                OnRewardedVideoStart?.Invoke(s_lastRewardedVideoKey, tag, value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_REWARDEDVIDEO_STOP:
                OnRewardedVideoClose?.Invoke(s_lastRewardedVideoKey, tag, value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_MOREGAME_SHOW:
                ZRApplication.AppInstance?.OnMoreGameEvent(ZRApplication.MoreGameEvent.Show);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_MOREGAME_CLOSE:
                ZRApplication.AppInstance?.OnMoreGameEvent(ZRApplication.MoreGameEvent.Close);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_MOREGAME_SELECTED:
                ZRApplication.AppInstance?.OnMoreGameEvent(ZRApplication.MoreGameEvent.Selected);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_MOREGAME_BUTTON_CLICKED:
            case VQNativeAction._ACTION_VOID_CALLBACK_PAUSE_SOUND:
            case VQNativeAction._ACTION_VOID_CALLBACK_RESUME_SOUND:
            case VQNativeAction._ACTION_VOID_CALLBACK_INTERSTITIAL_FAIL:
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_INTERSTITIAL_START:
                OnInterstitialStart?.Invoke(value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_INTERSTITIAL_STOP:
                OnInterstitialClose?.Invoke(value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_ADS_CLICK:
                RaiseAdsClick(value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_SHOW_GDPR_DIALOG:
                OnShowGDPRDialog?.Invoke();
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_FEEDLIST_SHOW:
                OnFeedListShow?.Invoke();
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_FEEDLIST_HIDE:
                OnFeedListHide?.Invoke();
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_BANNER_START:
                OnBannerShow?.Invoke(value);
                return true;
            case VQNativeAction._ACTION_VOID_CALLBACK_BANNER_STOP:
                OnBannerHide?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_BANNER_LOADED:
                OnBannerLoaded?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_BANNER_LOAD_FAIL:
                OnBannerLoadFail?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_INTERSTITIAL_LOADED:
                OnInterstitialLoaded?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_INTERSTITIAL_LOAD_FAIL:
                OnInterstitialLoadFail?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_REWARDED_VIDEO_LOADED:
                OnRewardedVideoLoaded?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_REWARDED_VIDEO_LOAD_FAIL:
                OnRewardedVideoLoadFail?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_FEEDLIST_LOADED:
                OnFeedListLoaded?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_FEEDLIST_LOAD_FAIL:
                OnFeedListLoadFail?.Invoke(value);
                return true;
            case VQNativeAction.ACTION_VOID_CALLBACK_AD_REVENUE:
                RaiseAdRevenue(value);
                return true;
            case VQNativeAction._ACTION_VOID_VERIFIED_REWARD:
                OnRealNameAuthenticationSuceess?.Invoke();
                return true;
            case VQNativeAction._ACTION_VOID_VERIFIED_DIALOG_CLOSE:
                OnRealNameAuthenticationUIClose?.Invoke();
                return true;
            case VQNativeAction._ACTION_VOID_TRIM_MEMORY:
                onTrimMemory?.Invoke(value);
                return true;
            default:
                return false;
        }
    }

    // The kind is the first character when there is more (then a separator, then the text), else the whole value.
    private void RaiseAdsClick(string value)
    {
        if (OnAdsClick is not { } listeners) return;
        var kindText = value.Length >= 2 ? value[..1] : value;
        if (!TryParseInt(kindText, out var kind))
        {
            Log.Warning($"VQNative: dropped an ad click whose kind is not a number: {value}");
            return;
        }
        listeners(kind, value.Length >= 2 ? value[2..] : string.Empty);
    }

    private void RaiseAdRevenue(string value)
    {
        if (OnAdRevenue is not { } listeners) return;
        AdRevenueInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<AdRevenueInfo>(value);
        }
        catch (JsonException ex)
        {
            Log.Error("Failed To Parse Ad Revenue Info : " + ex.Message);
            return;
        }
        if (info is null)
        {
            Log.Error("Failed To Parse Ad Revenue Info : the value is not an object");
            return;
        }
        listeners(info.adFormat, info.adRevenue, info.adCurrency ?? string.Empty, info.adNetwork ?? string.Empty, string.Empty);
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Sends a named message, with no argument, to every active entity; only registered receivers hear it.</summary>
    public void Broadcast(string funcName) => Host.Current.Scenes.Broadcast(funcName);

    /// <summary>Sends a named message with an argument to every active entity; only registered receivers hear it.</summary>
    public void Broadcast(string funcName, object? param) => Host.Current.Scenes.Broadcast(funcName, param);

    public void InvokeMoreGameEvent(bool isShow)
    {
        if (isShow) OnMoreGameShow?.Invoke();
        else OnMoreGameHide?.Invoke();
    }

    #region Reward-unlock map

    /// <summary>True only when the key was marked unlocked (a reward answer arrived since the video started).</summary>
    public bool IsRewardItemUnlocked(string rvLockKey) => s_rewardItemUnlockedMap.TryGetValue(rvLockKey ?? string.Empty, out var v) && v;

    public void SetRewardItemUnlocked(string rvLockKey, bool value) => s_rewardItemUnlockedMap[rvLockKey ?? string.Empty] = value;

    public string GetLastRewardedVideoLockKey() => s_lastRewardedVideoKey;

    public void ClearAllRewardItemUnlocked() => s_rewardItemUnlockedMap.Clear();

    #endregion

    /// <summary>
    /// Click throttle: true, and the time is kept, for the first call of a key and for one more than
    /// <paramref name="t"/> real seconds after the last accepted one; false otherwise. One map serves the whole process.
    /// </summary>
    public static bool CanClick(string key, float t) => ClickThrottle.Accept(s_canClickLastTimeMap, key, t);

    public static bool CanClick(float t) => CanClick("_default_", t);

    /// <summary>Quits the application; the host runs focus loss, pause and quit before it ends.</summary>
    public void QuitApplication() => Application.Quit();

    /// <summary>The ad-revenue record; keys absent from the text leave their field at zero or empty.</summary>
    private sealed class AdRevenueInfo
    {
        public int adFormat { get; set; }
        public double adRevenue { get; set; }
        public string? adCurrency { get; set; }
        public string? adNetwork { get; set; }
    }
}
