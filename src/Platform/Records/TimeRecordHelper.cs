using Engine.Core;
using Platform.Native;

namespace Platform.Records;

/// <summary>
/// The play-time records of the run: game time, time in the background and time in videos, following the start-up
/// scene's pause event and the bridge's ad events.
/// </summary>
public static class TimeRecordHelper
{
    private static bool isInitialized;

    static TimeRecordHelper() => Host.RegisterProcessReset(() =>
    {
        gameTime = new TimeRecord();
        backTime = new TimeRecord();
        videoTime = new TimeRecord();
        isPlayingInterstitial = false;
        isPlayingRewardedVideo = false;
        isInitialized = false;
    });

    public static TimeRecord gameTime { get; private set; } = new();

    public static TimeRecord backTime { get; private set; } = new();

    /// <summary>Only ever reset, so its total stays 0.</summary>
    public static TimeRecord videoTime { get; private set; } = new();

    /// <summary>Set while an interstitial plays; nothing reads it.</summary>
    public static bool isPlayingInterstitial { get; private set; }

    /// <summary>Set while a rewarded video plays; nothing reads it.</summary>
    public static bool isPlayingRewardedVideo { get; private set; }

    public static bool IsInitialized => isInitialized;

    /// <summary>
    /// Once per run: hears pauses and the ad events. The pause event belongs to the start-up scene, which lives in the
    /// game above this layer, so it hands its subscription over: <paramref name="subscribeToPause"/> gets the handler
    /// and adds it to the event (removing it first, so it is there once).
    /// </summary>
    public static void Initialize(Action<Action<bool>> subscribeToPause)
    {
        ArgumentNullException.ThrowIfNull(subscribeToPause);
        if (isInitialized) return;
        isInitialized = true;
        subscribeToPause(OnApplicationPause);
        var native = VQNative.Instance;
        native.OnInterstitialStart += _ => isPlayingInterstitial = true;
        native.OnInterstitialClose += _ => isPlayingInterstitial = false;
        native.OnRewardedVideoStart += (_, _, _) => isPlayingRewardedVideo = true;
        native.OnRewardedVideoClose += (_, _, _) => isPlayingRewardedVideo = false;
    }

    /// <summary>A pause starts a background lap; the resume adds it to the background total.</summary>
    public static void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) backTime.StartRecord();
        else backTime.RecordTime();
    }

    /// <summary>Starts the game time and clears the background and video totals.</summary>
    public static void TimeStart()
    {
        gameTime.StartRecord();
        backTime.ResetRecordTime();
        videoTime.ResetRecordTime();
    }

    /// <summary>The net play time: seconds since <see cref="TimeStart"/> less those in the background and in videos.</summary>
    public static double TimeEnd() => gameTime.GetTime() - backTime.GetRecordTime() - videoTime.GetRecordTime();
}
