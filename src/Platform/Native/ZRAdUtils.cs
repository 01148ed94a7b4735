/*
 * Sends ad commands one way to a static Android method, as an action number plus one text; the
 * typed wrappers build that text and pass through CallAction_Void.
 */
using Engine.Native;
using static Platform.Native.BridgeText;

namespace Platform.Native;

/// <summary>Ad-network switches of the Android side (class <see cref="AdClass"/>); nothing in the game calls them.</summary>
public static class ZRAdUtils
{
    public const string AdClass = "com.varoq.jni.AdUtils";
    /// <summary>
    /// Looked up by this exact text, which differs from VQNative_Android's
    /// "android_callaction_void".
    /// </summary>
    public const string MethodVoid = "android_call_action_void";

    public const int ACTION_VOID_SHOW_CHARTBOOST = 2000;
    public const int ACTION_VOID_SET_AD_SWITCH = 2100;

    /// <summary>
    /// The numbers themselves cross the bridge, so renumbering a member changes what Android
    /// receives.
    /// </summary>
    public enum ChartboostLevel
    {
        LEVEL_START_UP = 0,
        LEVEL_CLICK_PLAY_BUTTON = 1,
        LEVEL_RESUME = 2,
        LEVEL_PICTURE = 3,
        LEVEL_LOADING_IN_GAME = 4,
        LEVEL_LOADING_OUT_GAME = 5,
    }

    /// <summary>Never read.</summary>
    public static bool IOSInGameEnabled { get; set; }

    public static void CallAction_Void(int actiontype, string param) =>
        NativeBridge.CallStatic(AdClass, MethodVoid, actiontype, param ?? string.Empty);

    /// <summary>
    /// LEVEL_PICTURE, for example, goes out as action 2000 with the text "3".
    /// </summary>
    public static void ShowChartboost(ChartboostLevel location) => CallAction_Void(ACTION_VOID_SHOW_CHARTBOOST, Number((int)location));

    public static void SetAdSwitch(string switchTag) => CallAction_Void(ACTION_VOID_SET_AD_SWITCH, switchTag ?? string.Empty);
}
