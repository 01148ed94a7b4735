using System.Globalization;
using Engine.App;
using Engine.Native;

namespace Platform.Native;

/// <summary>
/// Yes/no feature flags of the distribution channel and display queries, answered by the Android side's class
/// <see cref="ChannelClass"/>; nothing in the game calls them.
/// </summary>
public static class ZRChannelUtils
{
    public const string ChannelClass = "com.varoq.jni.ChannelUtils";
    public const string MethodRetString = "android_call_action_return_string";

    public const int ACTION_RETURN_STR_IS_ALLOW_INFO = 1101;
    public const int ACTION_RETURN_STR_IS_ALLOW_LIKEUS = 1102;
    public const int ACTION_RETURN_STR_IS_ALLOW_CONTACTUS = 1103;
    public const int ACTION_RETURN_STR_IS_ALLOW_RATEUS = 1104;
    public const int ACTION_RETURN_STR_IS_ALLOW_READ_BTN = 1106;
    public const int ACTION_RETURN_STR_IS_ALLOW_MOREGAME = 1107;
    public const int ACTION_RETURN_STR_IS_ALLOW_FORPARENT = 1108;
    public const int ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE = 1402;
    public const int ACTION_RETURN_STR_IS_NOTCHSCREEN = 1501;
    public const int ACTION_RETURN_STR_GET_NOTCH_WIDTH = 1502;

    /// <summary>The Android side's text; the empty text when it answered none.</summary>
    public static string CallAction_RetStr(int actiontype, string param) =>
        NativeBridge.CallStatic<string>(ChannelClass, MethodRetString, actiontype, param ?? string.Empty) ?? string.Empty;

    /// <summary>True only for the answer "Y".</summary>
    public static bool CallAction_RetBool(int actiontype, string param) => CallAction_RetStr(actiontype, param) == "Y";

    public static bool IsAllowInfo() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_INFO, string.Empty);

    public static bool IsAllowLikeUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_LIKEUS, string.Empty);

    public static bool IsAllowContactUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_CONTACTUS, string.Empty);

    public static bool IsAllowRateUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_RATEUS, string.Empty);

    public static bool IsAllowReadBtn() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_READ_BTN, string.Empty);

    public static bool IsAllowForParent() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_FORPARENT, string.Empty);

    public static bool IsNotchScreen() => CallAction_RetBool(ACTION_RETURN_STR_IS_NOTCHSCREEN, string.Empty);

    /// <summary>The channel's language ("chinese" or "english"), else the device's: any Chinese gives Chinese, the rest English.</summary>
    public static SystemLanguage GetLanguageByChannel() => CallAction_RetStr(ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE, string.Empty) switch
    {
        "chinese" => SystemLanguage.Chinese,
        "english" => SystemLanguage.English,
        _ => Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? SystemLanguage.Chinese
            : SystemLanguage.English,
    };

    /// <summary>The notch width the Android side reports; 0 when the answer is not a whole number.</summary>
    public static int GetNotchWidth() =>
        int.TryParse(CallAction_RetStr(ACTION_RETURN_STR_GET_NOTCH_WIDTH, string.Empty), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var w) ? w : 0;
}
