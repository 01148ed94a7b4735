using System.Collections;
using Engine.Core;
using Engine.Routines;
using Platform.Wrappers;

namespace Game.Core.StartUp;

/// <summary>Asks the Android side each second whether its ad SDK has started, until it has.</summary>
public static class MaxSDKHelper
{
    static MaxSDKHelper() => Host.RegisterProcessReset(() => IsMaxSdkInited = false);

    /// <summary>False until the ad SDK reports ready, then true for the rest of the run.</summary>
    public static bool IsMaxSdkInited { get; private set; }

    public static IEnumerator CheckMaxSdkInited()
    {
        var second = new WaitForSeconds(1f);
        while (!Common.IsNativeSDKInitialized()) yield return second;
        IsMaxSdkInited = true;
    }
}
