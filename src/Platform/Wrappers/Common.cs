using System.Numerics;
using Engine.App;
using Engine.Blueprints;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;
using Engine.UI;
using Foundation.Settings;
using Platform.Native;

namespace Platform.Wrappers;

/// <summary>
/// Small services the game layer uses on top of the bridge: channel checks, the ad-free state, the native SDK's
/// readiness, the notification texts in the player's language, and the once-only rating prompt and notification
/// registration. The game runs ad-free: banners and interstitials are never asked for.
/// </summary>
public static class Common
{
    public const string PrefFirstRateShow = "first_rate_show";
    public const string PrefRegisterNotification = "register_notification";

    /// <summary>The text of the rating prompt.</summary>
    public const string RateMessage = "If you like this game please rate it to keep free updates coming. Thanks!";

    private static AdsPosition s_lastAdPos = AdsPosition.Bottom;

    static Common() => Host.RegisterProcessReset(() =>
    {
        s_lastAdPos = AdsPosition.Bottom;
        PackageName = DefaultPackageName;
        StorePageUrl = DefaultStorePageUrl;
    });

    public enum AdsPosition
    {
        Top = 0,
        Bottom = 1,
    }

    public const string DefaultPackageName = "com.quorravendel.idlebase";
    public const string DefaultStorePageUrl = "market://details?id=" + DefaultPackageName;

    /// <summary>The application's package name, a setting of the deployment.</summary>
    public static string PackageName { get; set; } = DefaultPackageName;

    /// <summary>The store page the rating prompt leads to, a setting of the deployment.</summary>
    public static string StorePageUrl { get; set; } = DefaultStorePageUrl;

    /// <summary>
    /// The text of a notification row in the settings' language; English when that column is empty or the language
    /// has none; the empty text for an unknown key.
    /// </summary>
    public static string GetString(string key)
    {
        if (StringsTemplate.Tem(key) is not { } row) return string.Empty;
        var language = SettingReader.AssetObject?.Language ?? SystemLanguage.English;
        var text = language.ToString().ToLowerInvariant() switch
        {
            "chinese" => row.text_zh,
            "chinesetraditional" => row.text_cht,
            "japanese" => row.text_jp,
            "korean" => row.text_kr,
            "french" => row.text_fr,
            "german" => row.text_de,
            "russian" => row.text_ru,
            "spanish" => row.text_es,
            "portuguese" => row.text_pt,
            "arabic" => row.text_ar,
            _ => row.text_en,
        };
        return string.IsNullOrEmpty(text) ? row.text_en : text;
    }

    /// <summary>Whether the Android side's ad SDK has finished starting (it answers "1" to 7050).</summary>
    public static bool IsNativeSDKInitialized() =>
        VQNative.Instance.CallAction_Retstr(VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED, string.Empty) == "1";

    /// <summary>Whether this is a build for a store's review ("TELECOM" or "AUDIT").</summary>
    public static bool IsAuditPackage() => VQNative.Instance.GetChannelName() is "TELECOM" or "AUDIT";

    /// <summary>True: the ad-free state holds.</summary>
    public static bool IsAdsRemoved() => true;

    /// <summary>Nothing, in the ad-free state.</summary>
    public static void ShowBanner(AdsPosition position)
    {
    }

    public static AdsPosition GetAdsLastPos() => s_lastAdPos;

    /// <summary>(0, 0) in the ad-free state.</summary>
    public static Vector2 GetAdsRealSize() => Vector2.Zero;

    public static bool IsAdsReallyVisible() => VQNative.Instance.IsBannerReallyVisible();

    /// <summary>Nothing, in the ad-free state.</summary>
    public static void ShowInterstitial()
    {
    }

    /// <summary>
    /// A copy of the blueprint at <paramref name="path"/> (from the resources folder, never a bundle) under
    /// <paramref name="parent"/>, with every text whose object name starts with "@" (inactive ones too) set to
    /// <see cref="GetString"/> of that name; none when the resource is missing.
    /// </summary>
    public static Entity? InstantiateDump(string path, Transform? parent)
    {
        if (ResourceStore.Load<Blueprint>(path) is not { } blueprint) return null;
        var copy = Instantiator.Instantiate(blueprint, parent);
        if (copy is null) return null;
        foreach (var text in copy.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.Entity.Name.StartsWith('@')) text.Value = GetString(text.Entity.Name);
        return copy;
    }

    /// <summary>Asks for a rating once per installation; true when it asked now.</summary>
    public static bool ShowFirstTimeRate()
    {
        if (Preferences.GetInt(PrefFirstRateShow, 0) != 0) return false;
        VQNative.Instance.FirstTimeRating("", RateMessage, StorePageUrl);
        Preferences.SetInt(PrefFirstRateShow, 1);
        Preferences.Save();
        return true;
    }

    /// <summary>Registers for notifications once per installation; true when it registered now.</summary>
    public static bool RegisterNotification()
    {
        if (Preferences.GetInt(PrefRegisterNotification, 0) != 0) return false;
        VQNative.Instance.RegisterNotification();
        Preferences.SetInt(PrefRegisterNotification, 1);
        Preferences.Save();
        return true;
    }

    /// <summary>Does nothing.</summary>
    public static void Reset(SystemLanguage language)
    {
    }
}
