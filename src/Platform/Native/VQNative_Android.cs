using Engine.Core;
using Engine.Native;
using Engine.Rendering;
using Engine.Storage;
using static Platform.Native.BridgeText;
using A = Platform.Native.VQNativeAction;

namespace Platform.Native;

/// <summary>
/// The variant of the bridge the game uses: it reaches the Android side through three static methods of
/// <see cref="EngineClass"/>, called by name through the host's native bridge (on the desktop, the stand-in answers
/// them), and overrides what the Android side does differently from the base.
/// </summary>
public sealed class VQNative_Android : VQNative
{
    public const string EngineClass = "zr.utils.VQLibraryAndroidEngine";
    public const string MethodVoid = "android_callaction_void";
    public const string MethodVoidCallback = "android_callaction_void_callback";
    public const string MethodRetString = "android_callaction_retstring";

    public const string PrefFirstPlay = "isFirstPlay";

    private static string? s_storeName;

    static VQNative_Android() => Host.RegisterProcessReset(() => s_storeName = null);

    /// <summary>Nothing raises it.</summary>
#pragma warning disable CS0067 // offered to listeners, raised by no answer
    public static event Action<bool>? OnRequestCameraPermissionCallback;
#pragma warning restore CS0067

    public override void CallAction_Void(int actiontype, string param) =>
        NativeBridge.CallStatic(EngineClass, MethodVoid, actiontype, param ?? string.Empty);

    public override void CallAction_Void_Callback(int actiontype, int callbackTag, string param, Action<int, string>? callback)
    {
        RememberCallback(actiontype, callback);
        NativeBridge.CallStatic(EngineClass, MethodVoidCallback, actiontype, callbackTag, param ?? string.Empty);
    }

    /// <summary>The Android side's text; the empty text when it answered none.</summary>
    public override string CallAction_Retstr(int actiontype, string param) =>
        NativeBridge.CallStatic<string>(EngineClass, MethodRetString, actiontype, param ?? string.Empty) ?? string.Empty;

    public override void OpenURL(string url, bool openInApp) =>
        CallAction_Void(A.ACTION_VOID_OPENURL, openInApp ? (url ?? string.Empty) + TripleBar + "1" : url ?? string.Empty);

    public override int GetUserLevel() => CallAction_Retstr(A._ACTION_RETSTR_USER_INFO, string.Empty) switch
    {
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => 0,
    };

    public override void ShowMessageBox(string titleAndMessage) =>
        CallAction_Void_Callback(A.ACTION_VOID_CALLBACK_DIALOG_OK, -1, titleAndMessage, null);

    public override void ShowMessageBoxYesNo(string titleAndMessage, int callbackTag, Action<int, string>? callback) =>
        CallAction_Void_Callback(A.ACTION_VOID_CALLBACK_DIALOG_YESNO, callbackTag, titleAndMessage, callback);

    public override bool IsInterstitialReady() =>
        !IsAdsRemoved() && CallAction_Retstr(A.ACTION_RETSTR_INTERSTITIAL_READY, string.Empty) == "1";

    /// <summary>
    /// After a throttle of 3 s: the very first call after installing only clears "isFirstPlay"; in every later run the
    /// first accepted call asks for one interstitial.
    /// </summary>
    public override void ShowInterstitialOnPlayButton()
    {
        if (!CanClick("playClick", 3)) return;
        var firstPlay = Preferences.GetInt(PrefFirstPlay, 1);
        if (!mIsShowChartboostOnPlayButtonPlayed && firstPlay != 1)
        {
            ShowInterstitial(InterstitialLocation.Startup);
            mIsShowChartboostOnPlayButtonPlayed = true;
        }
        if (firstPlay == 1)
        {
            Preferences.SetInt(PrefFirstPlay, 0);
            Preferences.Save();
        }
    }

    public override string GetDeviceType() => CallAction_Retstr(A.ACTION_RETSTR_GET_DEVICE_TYPE, string.Empty);

    /// <summary>The store name; the first answer is kept for the process.</summary>
    public override string GetPlatformStoreName() => s_storeName ??= base.GetPlatformStoreName();

    public override string GetVeltriskStyleDeviceType() =>
        CallAction_Retstr(A._ACTION_RETSTR_GET_VELTRISK_STYLE_DEVICE, string.Empty);

    /// <summary>The advertising id, or the vendor id when the first answer is empty.</summary>
    public override string GetDeviceUID()
    {
        var id = CallAction_Retstr(A.ACTION_RETSTR_GET_IDFA_ORIGINAL, string.Empty);
        return id.Length > 0 ? id : CallAction_Retstr(A.ACTION_RETSTR_GET_IDFV_ORIGINAL, string.Empty);
    }

    /// <summary>
    /// Asks for a rewarded video. Only when <see cref="VQNative.OnRewardedVideoNotReady"/> is set and the channel is not
    /// "AUDIT" is the request checked first (network, then a ready video). The key's reward entry is reset before the
    /// request, so a video closed without reward leaves it locked.
    /// </summary>
    public override void ShowRewardedVideo(string rvLockKey, bool resetItemLocked)
    {
        onCallShowRewardedVideo?.Invoke();
        if (OnRewardedVideoNotReady is { } notReady && CachedChannelName != "AUDIT")
        {
            if (!IsNetworkAvailable())
            {
                notReady(1);
                return;
            }
            if (!IsRewardedVideoReady(false, string.Empty))
            {
                notReady(2);
                return;
            }
        }
        s_lastRewardedVideoKey = rvLockKey ?? string.Empty;
        if (resetItemLocked) SetRewardItemUnlocked(s_lastRewardedVideoKey, false);
        CallAction_Void(A.ACTION_VOID_REWARDEDVIDEO_PLAY, s_lastRewardedVideoKey);
    }

    public override void SetGDPRAdsConsent(bool consent) => CallAction_Void(A._ACTION_VOID_SET_GDPR_CONSENT, Flag(consent));

    public override GDPRConsentStatus GetGDPRAdsConsent() => CallAction_Retstr(A._ACTION_RETSTR_GDPR_CONSENT, string.Empty) switch
    {
        "00" or "01" => GDPRConsentStatus.SDK_NOT_INITIALIZED,
        "10" => GDPRConsentStatus.NO_USER_CONSENT,
        _ => GDPRConsentStatus.HAS_USER_CONSENT,
    };

    public override void PlayUIImpactFeedback(int type) => CallAction_Void(A._ACTION_VOID_UI_IMPACT_FEEDBACK, Number(type));

    public override bool CheckPermission(string permission) =>
        CallAction_Retstr(A._ACTION_RETSTR_HAS_PERMISSION, permission ?? string.Empty) == "Y";

    public override void RequestCameraPermission() =>
        CallAction_Void(A._ACTION_VOID_REQUEST_PERMISSION, "android.permission.CAMERA");

    /// <summary>Writes the texture as a PNG into the album folder the Android side names, then has it scanned.</summary>
    public override void SaveTextureToSystemAlbum(Texture2D texture, string folderName)
    {
        if (AlbumFilePath(folderName) is not { } path) return;
        try
        {
            AtomicFile.WriteAllBytes(path, texture.EncodeToPng());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"VQNative: the picture could not be saved to {path}: {ex.Message}");
            return;
        }
        AnnounceAlbumFile(path);
    }

    public override void SaveLastScreenshotToSystemAlbum(string folderName)
    {
        if (AlbumFilePath(folderName) is { } path && VQCaptureHelper.SaveLastScreenshot(path, false)) AnnounceAlbumFile(path);
    }

    // The album folder comes from the Android side; a relative or unreadable answer is refused rather than guessed at.
    private string? AlbumFilePath(string folderName)
    {
        var folder = CallAction_Retstr(A.ACTION_RETSTR_GET_ALBUM_PATH, folderName ?? string.Empty);
        if (!Path.IsPathFullyQualified(folder) || folder.Contains("..", StringComparison.Ordinal) || folder.Contains('\0'))
        {
            Log.Error($"VQNative: the album folder answer \"{folder}\" is not a full path; nothing is saved.");
            return null;
        }
        return Path.Combine(folder, VQEngineHelper.GetSystemYMDHMS() + ".png");
    }

    private void AnnounceAlbumFile(string path)
    {
        CallAction_Void(A.ACTION_VOID_RESCAN_MEDIA_FILE, path);
        CallAction_Void(A.ACTION_IOS_SAVEPHOTO_TO_ALBUM, string.Empty);
    }
}
