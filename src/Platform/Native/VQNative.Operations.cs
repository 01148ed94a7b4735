/*
 * Carries the game's requests to the Android side and answers locally what needs no request. Most
 * methods end in one of the three abstract outward calls: CallAction_Void for requests,
 * CallAction_Retstr for questions whose text comes back at once, and CallAction_Void_Callback for
 * the AR camera, whose answer arrives later through Native_Callback. The remaining methods return
 * fixed values, do nothing, or read local state such as Application, Screen and Preferences. The
 * receiver finds fields by position, so the field order and separator of each text belong to its
 * action code. Virtual methods are the points where a variant may differ, and several plain
 * overloads and wrappers lead into them.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.Storage;
using static Platform.Native.BridgeText;
using A = Platform.Native.VQNativeAction;

namespace Platform.Native;

/// <summary>The operations: each turns its arguments into one action code and one parameter text.</summary>
public abstract partial class VQNative
{
    /// <summary>Review states of a store build.</summary>
    public enum ReviewStatus
    {
        Uninitialized = -1,
        NotInReview = 0,
        InReview = 1,
    }

    /// <summary>
    /// Preferences key written by SetVaroqNativeAndroidVersion and read by IsUseNewAndroidAdRule.
    /// Changing the text would lose an answer stored by an earlier run, which would then read as 0.
    /// </summary>
    public const string PrefNewNativeVersion = "IsNewVaroqAndroidNativeVersion";

    /// <summary>
    /// Compared exactly, so "y" or "1" is not a yes. Other questions have their own convention:
    /// IsRewardedVideoReady expects "1" and IsMoreGameEnabled looks for "0".
    /// </summary>
    private const string Yes = "Y";

    #region Virtual operations

    /// <summary>Tells the Android side which interface version the game speaks; a yes is remembered.</summary>
    public virtual void SetVaroqNativeAndroidVersion(int version)
    {
        // Only a yes writes to Preferences. Any other answer leaves the stored value as it was, so
        // a 1 from an earlier run stays.
        if (CallAction_Retstr(A._ACTION_RETSTR_VAROQ_ANDROID_NATIVE_VERSION, Number(version)) == Yes)
            Preferences.SetInt(PrefNewNativeVersion, 1);
    }

    /// <summary>
    /// A key that was never written reads as 0, so this is false until the Android side has
    /// answered yes once.
    /// </summary>
    public virtual bool IsUseNewAndroidAdRule() => Preferences.GetInt(PrefNewNativeVersion, 0) == 1;

    /// <summary>
    /// Opens an address. The base only logs it: nothing on the desktop opens addresses that come through the bridge.
    /// </summary>
    public virtual void OpenURL(string url, bool openInApp) => Log.Info($"VQNative: not opening {url}");

    /// <summary>
    /// The base sends nothing, and no answer follows; a variant that supports login overrides this.
    /// </summary>
    public virtual void Login()
    {
    }

    /// <summary>
    /// Shares its action code with the overload below, so both must deliver the same four fields in
    /// this order.
    /// </summary>
    public virtual void SendEMail(string toAddress, string subject, string content, string attachment) =>
        CallAction_Void(A.ACTION_VOID_SENDMAIL, Join(nameof(SendEMail), Bar, toAddress, subject, content, attachment));

    /// <summary>
    /// Forwards the text unchanged, so the caller must already have joined address, subject,
    /// content and attachment as the overload above does. Null is sent as empty text.
    /// </summary>
    public virtual void SendEMail(string allInOne) => CallAction_Void(A.ACTION_VOID_SENDMAIL, allInOne ?? string.Empty);

    /// <summary>
    /// The order sent differs from the parameter order: facebookId comes last in the signature but
    /// first in the text.
    /// </summary>
    public virtual void FacebookUploadPhoto(string photoFileName, string description, string facebookId) =>
        CallAction_Void(A.ACTION_VOID_UPLOAD_PHOTO_FACEBOOK, Join(nameof(FacebookUploadPhoto), Bar, facebookId, photoFileName, description));

    /// <summary>
    /// Goes through the virtual FacebookUploadPhoto, so a variant that overrides that method
    /// changes this one as well.
    /// </summary>
    public virtual void SharePhoto(string photoFileName, string description, string facebookId) =>
        FacebookUploadPhoto(photoFileName, description, facebookId);

    public virtual void RichSharePhoto(string photoFileName, string description, string URL, string hashTag) =>
        CallAction_Void(A.ACTION_VOID_IOS_RICH_SHARE_PHOTO, Join(nameof(RichSharePhoto), Bar, photoFileName, description, URL, hashTag));

    public virtual string GetThisAppVerName() => Application.Version;

    public virtual void InstallShortcut(string msg)
    {
    }

    public virtual void CheckShortcutInstalled()
    {
    }

    /// <summary>The player's level as the Android side knows it: 1 to 3, else 0.</summary>
    public virtual int GetUserLevel() => 0;

    /// <summary>
    /// The overload taking a title and a message joins them and ends here, so a variant needs to
    /// override only this one to serve both.
    /// </summary>
    public virtual void ShowMessageBox(string titleAndMessage)
    {
    }

    /// <summary>
    /// The base neither shows a box nor keeps the callback, so the callback is not invoked from
    /// here.
    /// </summary>
    public virtual void ShowMessageBoxYesNo(string titleAndMessage, int callbackTag, Action<int, string>? callback)
    {
    }

    public abstract void SaveTextureToSystemAlbum(Texture2D texture, string folderName);

    public abstract void SaveLastScreenshotToSystemAlbum(string folderName);

    public virtual void StartBanner() => CallAction_Void(A._ACTION_VOID_START_BANNER, string.Empty);

    public virtual void ShowBanner(string adsId, char adSize, int x, int y)
    {
        // The hook runs before the request goes out, so its listener can prepare for the banner
        // first. An exception thrown in it would stop the request.
        onCallShowBanner?.Invoke();
        // Sends eight comma-separated fields. With size 'b', x 0, y 10 and the id "id" they are b,
        // 0, 10, 0, 0, id, 0, 0. The constant zeros hold positions, and removing one of the first
        // two would shift adsId.
        CallAction_Void(A._ACTION_VOID_SHOW_BANNER,
            Join(nameof(ShowBanner), Comma, adSize.ToString(), Number(x), Number(y), "0", "0", adsId, "0", "0"));
    }

    public virtual void HideBanner()
    {
        // As in ShowBanner, the hook comes first, while the request to hide has not been sent yet.
        onCallHideBanner?.Invoke();
        CallAction_Void(A._ACTION_VOID_HIDE_BANNER, string.Empty);
    }

    public virtual void RemoveBanner() => CallAction_Void(A._ACTION_VOID_REMOVE_BANNER, string.Empty);

    /// <summary>The banner's size in pixels, from the Android side's "{w,h}".</summary>
    public virtual Vector2 GetBannerRealSize(char adSize) =>
        VQEngineHelper.ParsePositionString(CallAction_Retstr(A._ACTION_RETSTR_GET_BANNER_REAL_SIZE, adSize.ToString()));

    public virtual void PrepareAdsFullScreen(string interstitialId) =>
        CallAction_Void(A._ACTION_VOID_PREPARE_ADS_FULLSCREEN, interstitialId ?? string.Empty);

    public virtual void ShowAdsFullScreen() => CallAction_Void(A._ACTION_VOID_SHOW_ADS_FULLSCREEN, string.Empty);

    /// <summary>
    /// Answers without asking the Android side. Load results arrive separately, through
    /// OnInterstitialLoaded and OnInterstitialLoadFail.
    /// </summary>
    public virtual bool IsInterstitialReady() => true;

    public virtual void ShowInterstitial(InterstitialLocation location)
    {
        onCallShowInterstitial?.Invoke();
        // The location travels as its enum number, so renumbering or reordering
        // InterstitialLocation would change what the Android side receives.
        CallAction_Void(A.ACTION_VOID_INTERSTITIAL, Number((int)location));
    }

    public abstract void ShowInterstitialOnPlayButton();

    public virtual void ChartboostParentControlPass(bool didPass) =>
        CallAction_Void(A._ACTION_VOID_CB_PARENTCONTROL_RESULT, Flag(didPass));

    public virtual void ShowVaroqCrossInterstitial() => CallAction_Void(A._ACTION_VOID_VAROQ_CROSS_INTERSTITIAL, string.Empty);

    /// <summary>
    /// Uses the triple bar, while ShowFloatAds sends similar coordinates with commas. The separator
    /// goes with the action and cannot be unified on this side alone.
    /// </summary>
    public virtual void ShowFeedList(float x, float y, float width, float height) =>
        CallAction_Void(A._ACTION_VOID_SHOW_FEEDLIST,
            Join(nameof(ShowFeedList), TripleBar, TwoDecimals(x), TwoDecimals(y), TwoDecimals(width), TwoDecimals(height)));

    public virtual void HideFeedList() => CallAction_Void(A._ACTION_VOID_HIDE_FEEDLIST, string.Empty);

    public virtual void StartFeedList() => CallAction_Void(A._ACTION_VOID_START_FEEDLIST, string.Empty);

    public virtual void ShowFloatAds(float x, float y) =>
        CallAction_Void(A._ACTION_VOID_SHOW_FLOATER_ADS, Join(nameof(ShowFloatAds), Comma, TwoDecimals(x), TwoDecimals(y)));

    public virtual void HideFloaterAds() => CallAction_Void(A._ACTION_VOID_HIDE_FLOATER_ADS, string.Empty);

    /// <summary>
    /// The prompt flag is not part of the text; it selects the action code. CheckRatingOnStartup
    /// and PromptForRating both come through here, so their four fields stay identical.
    /// </summary>
    public virtual void CallRating(bool prompt, string title, string msg, string rateUrl, bool bnewVersionRateAgain) =>
        CallAction_Void(prompt ? A._ACTION_VOID_RATE_PROMPT : A._ACTION_VOID_RATE_CHECK_ONSTARTUP,
            Join(nameof(CallRating), Comma, title, msg, rateUrl, Flag(bnewVersionRateAgain)));

    public virtual void CheckRatingOnStartup(string title, string msg, string rateUrl, bool bnewVersionRateAgain) =>
        CallRating(false, title, msg, rateUrl, bnewVersionRateAgain);

    public virtual void PromptForRating(string title, string msg, string rateUrl, bool bnewVersionRateAgain) =>
        CallRating(true, title, msg, rateUrl, bnewVersionRateAgain);

    /// <summary>
    /// Sends three fields only; the rate-again flag of CallRating has no place under this action.
    /// </summary>
    public virtual void FirstTimeRating(string title, string msg, string rateUrl) =>
        CallAction_Void(A._ACTION_VOID_FIRST_TIME_RATE, Join(nameof(FirstTimeRating), Comma, title, msg, rateUrl));

    public virtual void SetRateClickCallbackEnabled(bool enabled) =>
        CallAction_Void(A._ACTION_VOID_RATE_SET_CLICK_CALLBACK, Flag(enabled));

    /// <summary>
    /// The two leading commas stand for an empty title and message, which keeps the address in
    /// third place as in CallRating: the address "u" is sent as ",,u".
    /// </summary>
    public virtual void RateDoRating(string rateUrl) =>
        CallAction_Void(A._ACTION_VOID_RATE_DO_RATING, ",," + Join(nameof(RateDoRating), Comma, rateUrl));

    /// <summary>
    /// A variant that stores the callback with RememberCallback keeps one per action code, not one
    /// per callbackTag. A second call before the answer therefore replaces the first callback, and
    /// the first answer removes it. The tag passed to the callback is the one in the answering
    /// message.
    /// </summary>
    public virtual void ShowARCamera(int callbackTag, string topFileName, bool topTouchAble, bool topFullscreen, bool bgTouchAble,
        bool bgFullscreen, Action<int, string>? callback, bool cameraFrame, string otherParams) =>
        CallAction_Void_Callback(A._ACTION_VOID_CALLBACK_ARCAMERA, callbackTag,
            Join(nameof(ShowARCamera), Bar, topFileName, Flag(topTouchAble), Flag(topFullscreen), Flag(bgTouchAble),
                Flag(bgFullscreen), Flag(cameraFrame), otherParams),
            callback);

    public virtual string GetDeviceType() => "unknown";

    public virtual string GetDeviceModel() => CallAction_Retstr(A.ACTION_RETSTR_GET_DEVICE_MODEL, string.Empty);

    public virtual string GetPlatformStoreName() => CallAction_Retstr(A._ACTION_RETSTR_GET_PLATFORM_STORE_NAME, string.Empty);

    /// <summary>The distribution channel, asked on every call (<see cref="CachedChannelName"/> keeps the first).</summary>
    public virtual string GetChannelName() => CallAction_Retstr(A._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME, string.Empty);

    public virtual string GetVeltriskStyleDeviceType() => string.Empty;

    public virtual string GetDeviceOSFullname() => CallAction_Retstr(A._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME, string.Empty);

    /// <summary>
    /// Read from DeviceInfo without crossing the bridge, unlike the model and system name above.
    /// </summary>
    public virtual string GetDeviceUID() => DeviceInfo.DeviceUniqueIdentifier;

    public virtual bool HasIDFA() => false;

    public virtual void RegisterNotification() => CallAction_Void(A.ACTION_VOID_REGISTER_NOFITIFCATION, string.Empty);

    /// <summary>
    /// AddCommonLocalNotifications only adds its seven notifications, so a caller that wants to
    /// replace an earlier set calls this first.
    /// </summary>
    public virtual void ClearAllLocalNotifications() => CallAction_Void(A._ACTION_VOID_LOCAL_NOTIFI_CLEARALL, string.Empty);

    /// <summary>Schedules one local notification <paramref name="waitSecond"/> seconds from now.</summary>
    public virtual void AddLocalNotification(string notifiText, float waitSecond, bool clearAllNotifi, string soundFileName) =>
        CallAction_Void(A._ACTION_VOID_LOCAL_NOTIFI_ADD,
            Join(nameof(AddLocalNotification), Bar, notifiText, Shortest(waitSecond), Flag(clearAllNotifi), soundFileName));

    public virtual void GameCenterLogin() => CallAction_Void(A._ACTION_VOID_GAMECENTER_LOGIN, string.Empty);

    public virtual void GameCenterShowLeaderBoard() => CallAction_Void(A._ACTION_VOID_GAMECENTER_SHOW_LEADERBOARD, string.Empty);

    public virtual void GameCenterShowAchievement() => CallAction_Void(A._ACTION_VOID_GAMECENTER_SHOW_ACHIEVEMENT, string.Empty);

    public virtual void GameCenterSubmitScore(long score, string category) =>
        CallAction_Void(A._ACTION_VOID_GAMECENTER_SUBMIT_SCORE, Join(nameof(GameCenterSubmitScore), Comma, Number(score), category));

    public virtual void GameCenterSubmitAchievement(float percent, string achievement) =>
        CallAction_Void(A._ACTION_VOID_GAMECENTER_SUBMIT_ACHIEVEMENT,
            Join(nameof(GameCenterSubmitAchievement), Comma, TwoDecimals(percent), achievement));

    /// <summary>False while ads are removed, that is always in this game; otherwise the Android side's answer "1".</summary>
    public virtual bool IsRewardedVideoReady(bool removeRewardedVideoByAdsRemoved, string rvLockKey) =>
        !removeRewardedVideoByAdsRemoved && CallAction_Retstr(A.ACTION_RETSTR_REWARDEDVIDEO_IS_READY, rvLockKey ?? string.Empty) == "1";

    /// <summary>
    /// Implementations must store rvLockKey in s_lastRewardedVideoKey before requesting the video.
    /// Reward, start and stop answers carry no key, so HandleActionCallback takes it from there,
    /// both to unlock the item and to tell the listeners. A refusal is reported through
    /// OnRewardedVideoNotReady, with 1 for no network and 2 for no video ready.
    /// </summary>
    public abstract void ShowRewardedVideo(string rvLockKey, bool resetItemLocked);

    /// <summary>
    /// The event id is the first field and the values follow in order: "level" with "3" and "win"
    /// gives three fields. A null array counts as no values, leaving the id alone.
    /// </summary>
    public virtual void UmengEvent(string eventId, params string[] values) =>
        CallAction_Void(A.ACTION_VOID_UMENG, Join(nameof(UmengEvent), Comma, [eventId, .. values ?? []]));

    public virtual void SetGDPRAdsConsent(bool consent)
    {
    }

    /// <summary>
    /// A fixed answer in the base, independent of the value given to SetGDPRAdsConsent.
    /// </summary>
    public virtual GDPRConsentStatus GetGDPRAdsConsent() => GDPRConsentStatus.HAS_USER_CONSENT;

    public virtual void PlayUIImpactFeedback(int type)
    {
    }

    public virtual bool CheckPermission(string permission) => false;

    public virtual void RequestCameraPermission()
    {
    }

    #endregion

    #region Operations of the interface that variants do not change

    /// <summary>
    /// Title comes before message in the joined text. This and the yes/no form below hand over to
    /// the virtual overloads, so variants have a single place to override.
    /// </summary>
    public void ShowMessageBox(string title, string message) => ShowMessageBox(Join(nameof(ShowMessageBox), Bar, title, message));

    public void ShowMessageBoxYesNo(string title, string message, int callbackTag, Action<int, string>? callback) =>
        ShowMessageBoxYesNo(Join(nameof(ShowMessageBoxYesNo), Bar, title, message), callbackTag, callback);

    /// <summary>True: the game runs without banner and interstitial ads.</summary>
    public bool IsAdsRemoved() => true;

    /// <summary>
    /// Differs from IsBannerReallyVisible only in the action code; both count nothing but an exact
    /// "Y" as true.
    /// </summary>
    public bool IsBannerVisible() => CallAction_Retstr(A._ACTION_RETSTR_BANNER_VISIBLE, string.Empty) == Yes;

    public bool IsBannerReallyVisible() => CallAction_Retstr(A._ACTION_RETSTR_BANNER_REALLY_VISIBLE, string.Empty) == Yes;

    public string GetPackageName() => CallAction_Retstr(A._ACTION_RETSTR_GET_ANDROID_PACKAGENAME, string.Empty);

    /// <summary>
    /// The iOS queries here and below are constants, since Instance only creates the Android
    /// variant.
    /// </summary>
    public bool IsIPhone() => false;

    public bool IsIPad() => false;

    public bool IsIphoneXSeries() => false;

    public bool IsIosRetina() => false;

    /// <summary>Whether the screen is taller than 16:9 (narrower than 0.5625 wide per unit of height).</summary>
    public bool IsAndroidNotchSupport() => (float)Screen.Width / Screen.Height < 0.5625f;

    public float getIOSDisplayScaleTimes() => 1f;

    public float GetDeviceOSVersion() => 0f;

    public string GetLocaleCountryCode() => CallAction_Retstr(A._ACTION_RETSTR_LOCALE_COUNTRY_CODE, string.Empty);

    public void ShowAwardDialog(string thisAppId, string url) =>
        CallAction_Void(A.ACTION_VOID_AWARD_SHOW_DIALOG, Join(nameof(ShowAwardDialog), Bar, thisAppId, url));

    public void ShowForParentDialog(string thisAppId, string url) =>
        CallAction_Void(A._ACTION_VOID_FORPARENTS_SHOW_DIALOG, Join(nameof(ShowForParentDialog), Bar, thisAppId, url));

    /// <summary>
    /// Any state other than NotReachable counts, so this can be true while IsWifiNetworkAvailable
    /// is false.
    /// </summary>
    public bool IsNetworkAvailable() => Application.InternetReachability != NetworkReachability.NotReachable;

    public bool IsWifiNetworkAvailable() => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public void SetMaxUserID(string userID) => CallAction_Void(A._ACTION_VOID_SET_MAX_USERID, userID ?? string.Empty);

    public void ShowHuaweiSignInButton() => CallAction_Void(A._ACTION_VOID_SHOW_HUAWEI_SIGNIN_BUTTON, string.Empty);

    public void HideHuaweiSignInButton() => CallAction_Void(A._ACTION_VOID_HIDE_HUAWEI_SIGNIN_BUTTON, string.Empty);

    #endregion

    #region Other operations

    /// <summary>
    /// A constant that asks nothing, so callers do not receive the other two states from here.
    /// </summary>
    public ReviewStatus IsInReviewStatus() => ReviewStatus.NotInReview;

    /// <summary>
    /// Returns the information directly, whereas TryGetNativeAdInfo only sends a request and
    /// returns nothing.
    /// </summary>
    public string GetNativeAdInfo() => CallAction_Retstr(A.ACTION_RETSTR_GET_NATIVE_AD_INFO, string.Empty);

    /// <summary>
    /// Registers no callback, and HandleActionCallback has no case for this code. An answer bearing
    /// it is heard through handleMessageExtra; if nothing listens, Native_Callback drops it with a
    /// warning.
    /// </summary>
    public void TryGetNativeAdInfo() => CallAction_Void(A.ACTION_VOID_CALLBACK_GET_NATIVE_AD_INFO, string.Empty);

    public void NavigateToMiniGame(string packageId) => CallAction_Void(A.ACTION_VOID_TO_MINIGAME, packageId ?? string.Empty);

    public void ReportNativeAdClick(string nativeAdId) => CallAction_Void(A.ACTION_VOID_REPORT_NATIVE_AD_CLICK, nativeAdId ?? string.Empty);

    public void ReportNativeAdShow(string nativeAdId) => CallAction_Void(A.ACTION_VOID_REPORT_NATIVE_AD_SHOW, nativeAdId ?? string.Empty);

    public bool IsIPhone5() => false;

    public bool IsIosLowPerformanceDevice() => false;

    public bool IsIosLowPerformanceDeviceIPad2() => false;

    public bool IsIosLowPerformanceDeviceIPad2Mini1() => false;

    /// <summary>
    /// Another name for GetPackageName, so it too asks the Android side on each call.
    /// </summary>
    public string GetAppBundleID() => GetPackageName();

    /// <summary>
    /// This method and the three after it send nothing. OnMoreGameShow and OnMoreGameHide are
    /// raised by InvokeMoreGameEvent instead.
    /// </summary>
    public void ShowMoreGame()
    {
    }

    public void HideMoreGame()
    {
    }

    public void InitPromote()
    {
    }

    public void ShowPromoteInter()
    {
    }

    /// <summary>
    /// The text colour goes fifth, ahead of the app id and address, although it follows them in the
    /// signature. The clickCallback flag is only passed on: HandleActionCallback consumes the
    /// button-clicked answer without raising an event.
    /// </summary>
    public void ShowMoreGameButton(int x, int y, int w, int h, string thisAppId, string defUrl, char textColor, bool clickCallback) =>
        CallAction_Void(A._ACTION_VOID_MOREGAME_SHOW_BUTTON,
            Join(nameof(ShowMoreGameButton), Comma, Number(x), Number(y), Number(w), Number(h), textColor.ToString(), thisAppId, defUrl, Flag(clickCallback)));

    public void HideMoreGameButton() => CallAction_Void(A._ACTION_VOID_MOREGAME_HIDE_BUTTON, string.Empty);

    /// <summary>
    /// The prefix fills the first two fields, an empty one and a 0, so the app id comes third: "a"
    /// is sent as ",0,a". ShowMoreGameDialog puts the same id first, so the two texts are not
    /// interchangeable.
    /// </summary>
    public void UpdateMoreGameData(string thisAppId) =>
        CallAction_Void(A._ACTION_VOID_MOREGAME_UPDATE, ",0," + Join(nameof(UpdateMoreGameData), Comma, thisAppId));

    public void ShowMoreGameDialog(string thisAppId, string defUrl) =>
        CallAction_Void(A._ACTION_VOID_MOREGAME_SHOW_DIALOG, Join(nameof(ShowMoreGameDialog), Comma, thisAppId, defUrl));

    /// <summary>Whether the more-games offer is on: anything but the answer "0".</summary>
    public bool IsMoreGameEnabled() => CallAction_Retstr(A._ACTION_RETSTR_GET_MOREGAME_ENABLED, string.Empty) != "0";

    /// <summary>
    /// Like TryGetNativeAdInfo, this registers no callback, so handleMessageExtra must be set to
    /// hear an answer under this code.
    /// </summary>
    public void RequestMoreGameData() => CallAction_Void(A._ACTION_VOID_CALLBACK_MOREGAME_DATA_READY, string.Empty);

    /// <summary>
    /// The text goes out as given, without joining, so the caller supplies it in the form the
    /// action expects; null becomes empty. The same holds for ReportMoreGameClick.
    /// </summary>
    public void ReportMoreGameShow(string param) => CallAction_Void(A._ACTION_VOID_MOREGAME_BUTTON_SHOW, param ?? string.Empty);

    public void ReportMoreGameClick(string param) => CallAction_Void(A._ACTION_VOID_MOREGAME_BUTTON_CLICK, param ?? string.Empty);

    #endregion
}
