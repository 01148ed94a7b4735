using System.Collections;
using Engine.App;
using Engine.Core;
using Engine.Web;
using Platform.Native;

namespace Game.Core.StartUp;

/// <summary>
/// The region check of the one store channel that needs it: the region service answers "2" where the game may not be
/// offered, and the game then shows why and quits once the player has read it. Any other answer, or none, allows.
/// </summary>
public static class MainlandIPChecker
{
    public const string CheckedChannel = "GOOGLE_PLAY";
    public const string RefusedAnswer = "2";
    public const string RefusedMessage = "错误|本应用暂不支持在中国大陆地区使用";
    public const string DefaultUrl = "https://region.quorravendel.invalid/cn";

    static MainlandIPChecker() => Host.RegisterProcessReset(() =>
    {
        MAINLAND_IP_CHECK_URL = DefaultUrl;
        IsMainlandIPChecked = 0;
    });

    /// <summary>The region service's address with its path "/cn"; a setting of the deployment.</summary>
    public static string MAINLAND_IP_CHECK_URL { get; set; } = DefaultUrl;

    /// <summary>0 while no answer has come, 1 allowed, 2 refused; never reset in a run.</summary>
    public static int IsMainlandIPChecked { get; private set; }

    public static IEnumerator CheckMainlandIP4GooglePlay()
    {
        if (VQNative.Instance.GetChannelName() != CheckedChannel || IsMainlandIPChecked != 0) yield break;
        using var request = WebRequest.Get(MAINLAND_IP_CHECK_URL);
        yield return request.SendWebRequest();
        var answer = request.Text ?? string.Empty;
        Log.Info("Mainland IP Checker Success : " + answer);
        if (answer == RefusedAnswer)
        {
            IsMainlandIPChecked = 2;
            VQNative.Instance.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, RefusedMessage, (_, _) => Application.Quit());
        }
        else
        {
            IsMainlandIPChecked = 1;
        }
    }
}
