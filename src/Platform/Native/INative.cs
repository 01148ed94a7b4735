/*
 * Lets game code reach platform services through one contract, so callers need not know action
 * codes or parameter layouts. Three raw calls carry a request in different shapes: with no result,
 * with a text returned, or with a tagged callback for the reply. Replies enter through two methods
 * of their own, while the remaining operations offer the same services with typed arguments. The
 * contract itself holds no state and enforces no order of calls.
 */
using System.Numerics;
using Engine.Rendering;

namespace Platform.Native;

/// <summary>
/// Everything the game can ask of the Android side, in the protocol's order. <see cref="VQNative"/> implements it; each
/// operation turns its arguments into one action code and one parameter text, or answers locally.
/// </summary>
public interface INative
{
    void CallAction_Void(int actiontype, string param);

    string CallAction_Retstr(int actiontype, string param);

    /// <summary>
    /// The tag travels with the request so that a reply can be matched to its callback, which takes
    /// a number and a text. A null callback is allowed, for a caller that wants no reply.
    /// </summary>
    void CallAction_Void_Callback(int actiontype, int callbackTag, string param, Action<int, string>? callback);

    void Native_Callback(string param);

    /// <summary>
    /// Takes a tag and a text, as the callbacks do, plus an action code; the bool result lets the
    /// caller branch on the outcome.
    /// </summary>
    bool HandleActionCallback(int tag, string value, int action);

    void Start();

    void SetVaroqNativeAndroidVersion(int version);

    bool IsUseNewAndroidAdRule();

    bool IsFirstRunAfterInstall();

    void OpenURL(string url, bool openInApp);

    void SendEMail(string toAddress, string subject, string content, string attachment);

    void SendEMail(string allInOne);

    void FacebookUploadPhoto(string photoFileName, string description, string facebookId);

    void SharePhoto(string photoFileName, string description, string facebookId);

    /// <summary>
    /// The third text is a URL here but an id in the other photo calls. All are plain strings, so a
    /// swapped argument still compiles.
    /// </summary>
    void RichSharePhoto(string photoFileName, string description, string URL, string hashTag);

    void Broadcast(string funcName);

    /// <summary>
    /// Passing null explicitly selects this overload, not the one without a parameter.
    /// </summary>
    void Broadcast(string funcName, object? param);

    void ShowMessageBox(string titleAndMessage);

    void ShowMessageBox(string title, string message);

    void ShowMessageBoxYesNo(string titleAndMessage, int callbackTag, Action<int, string>? callback);

    /// <summary>
    /// The type of the second argument selects the overload: a text there means title and message
    /// are separate, a number means they were joined in the first text.
    /// </summary>
    void ShowMessageBoxYesNo(string title, string message, int callbackTag, Action<int, string>? callback);

    void SaveTextureToSystemAlbum(Texture2D texture, string folderName);

    void SaveLastScreenshotToSystemAlbum(string folderName);

    bool IsAdsRemoved();

    void StartBanner();

    void ShowBanner(string adsId, char adSize, int x, int y);

    void HideBanner();

    void RemoveBanner();

    bool IsBannerVisible();

    bool IsBannerReallyVisible();

    Vector2 GetBannerRealSize(char adSize);

    bool IsInterstitialReady();

    void ShowInterstitial(InterstitialLocation location);

    void ShowInterstitialOnPlayButton();

    bool IsRewardedVideoReady(bool removeRewardedVideoByAdsRemoved, string rvLockKey);

    /// <summary>
    /// The lock key is matched as text, so showing, querying and setting one reward need the same
    /// key.
    /// </summary>
    void ShowRewardedVideo(string rvLockKey, bool resetItemLocked);

    bool IsRewardItemUnlocked(string rvLockKey);

    void SetRewardItemUnlocked(string rvLockKey, bool value);

    string GetLastRewardedVideoLockKey();

    void ClearAllRewardItemUnlocked();

    void StartFeedList();

    void ShowFeedList(float x, float y, float width, float height);

    void HideFeedList();

    void ShowFloatAds(float x, float y);

    void HideFloaterAds();

    void CheckRatingOnStartup(string title, string msg, string rateUrl, bool bnewVersionRateAgain);

    void PromptForRating(string title, string msg, string rateUrl, bool bnewVersionRateAgain);

    void FirstTimeRating(string title, string msg, string rateUrl);

    void SetRateClickCallbackEnabled(bool enabled);

    void RateDoRating(string rateUrl);

    /// <summary>
    /// The callback is not the last argument here, unlike in the message box calls.
    /// </summary>
    void ShowARCamera(int callbackTag, string topFileName, bool topTouchAble, bool topFullscreen, bool bgTouchAble,
        bool bgFullscreen, Action<int, string>? callback, bool cameraFrame, string otherParams);

    string GetPlatformStoreName();

    string GetChannelName();

    string GetThisAppVerName();

    string GetPackageName();

    string GetDeviceType();

    bool IsIPhone();

    bool IsIPad();

    bool IsAndroidNotchSupport();

    bool IsIphoneXSeries();

    float getIOSDisplayScaleTimes();

    bool IsIosRetina();

    float GetDeviceOSVersion();

    string GetVeltriskStyleDeviceType();

    string GetDeviceOSFullname();

    string GetDeviceUID();

    bool HasIDFA();

    string GetLocaleCountryCode();

    void RegisterNotification();

    void ClearAllLocalNotifications();

    void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg);

    void GameCenterLogin();

    void GameCenterShowLeaderBoard();

    void GameCenterShowAchievement();

    void GameCenterSubmitScore(long score, string category);

    /// <summary>
    /// An int quotient is truncated before it becomes a float: 1 / 2 arrives as 0, 1f / 2 as 0.5.
    /// </summary>
    void GameCenterSubmitAchievement(float percent, string achievement);

    void ShowAwardDialog(string thisAppId, string url);

    void ShowForParentDialog(string thisAppId, string url);

    void PlayUIImpactFeedback(int type);

    bool IsNetworkAvailable();

    bool IsWifiNetworkAvailable();

    /// <summary>
    /// Values after the id are gathered in order: ("a", "b", "c") gives the id "a" and the array
    /// ["b", "c"]. With only an id the array is empty, not null.
    /// </summary>
    void UmengEvent(string eventId, params string[] values);

    void SetGDPRAdsConsent(bool consent);

    GDPRConsentStatus GetGDPRAdsConsent();

    void SetMaxUserID(string userID);

    void ShowHuaweiSignInButton();

    void HideHuaweiSignInButton();
}
