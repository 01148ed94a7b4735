using System.Collections;
using System.Globalization;
using Assets;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Routines;
using Foundation.Settings;
using Foundation.Time;
using Game.Core.Systems;
using Platform.Ads;
using Platform.Native;
using Platform.Records;
using Platform.Social;
using Platform.Tracking;
using Platform.Wrappers;

namespace Game.Core.StartUp;

/// <summary>
/// The application object of the first scene. It starts the platform services, waits for the bundle launch and, for a
/// few seconds at most, for the server clock, then makes the game's architecture (every save file is read there) and
/// loads the game scene through the loading scene. For the rest of the run it passes on the back key, focus changes
/// and pauses.
/// </summary>
public sealed class ApplicationScene : ZRApplication
{
    /// <summary>How long the start waits for the server clock at most, and how often it looks, in seconds.</summary>
    public const float TimeWaitLimit = 5.0f, TimePollInterval = 0.25f;

    public const string NotificationNextDay = "nextday", NotificationThirdDay = "thirdday", NotificationFourthDay = "fourthday";

    static ApplicationScene() => Host.RegisterProcessReset(() => onApplicationPause = null);

    /// <summary>Raised with the pause flag whenever the application pauses or resumes; the play-time records hear it.</summary>
    public static event Action<bool>? onApplicationPause;

    /// <summary>Whether the server clock answered before the start went on.</summary>
    public bool IsTimeReady { get; private set; }

    /// <summary>The seconds the start has waited for the server clock.</summary>
    public float time { get; private set; }

    /// <summary>The version without its dots, right-padded with zeros to four characters ("1.0.2" gives "1020"); never cut.</summary>
    public static string CustomGetConfVersion() => Application.Version.Replace(".", "", StringComparison.Ordinal).PadRight(4, '0');

    /// <summary>
    /// Whether the tracking client may send: the ad SDK is ready and the region check has answered. Off the store
    /// channel that checks the region it never answers, so a desktop run never sends.
    /// </summary>
    public static bool IsReadyToSendQS() => MaxSDKHelper.IsMaxSdkInited && MainlandIPChecker.IsMainlandIPChecked != 0;

    /// <summary>The interface language for a device language: simplified Chinese is Chinese, everything else stays.</summary>
    public static SystemLanguage LanguageFor(SystemLanguage device) =>
        device == SystemLanguage.ChineseSimplified ? SystemLanguage.Chinese : device;

    protected override bool SuperOnAwake()
    {
        // The developer log keeps warnings and errors; the rest of the engine log stays quiet in a running game.
        Log.Enabled = false;
        if (!base.SuperOnAwake()) return false;
        Initialize();
        StartRoutine(StartUpRoutine());
        return true;
    }

    /// <summary>The platform start-up, in its fixed order.</summary>
    public void Initialize()
    {
        VQNative.Instance.Start();
        if (SettingReader.AssetObject is { } settings) settings.Language = LanguageFor(Application.SystemLanguage);
        TimeRecordHelper.Initialize(subscribeToPause: h =>
        {
            onApplicationPause -= h;
            onApplicationPause += h;
        });
        StartRoutine(MainlandIPChecker.CheckMainlandIP4GooglePlay());
        StartRoutine(MaxSDKHelper.CheckMaxSdkInited());
        if (QuellastrinHelper.Instance is { } tracking)
        {
            tracking.Initialize(LevelHelper.SetLevelInQS, IsReadyToSendQS, CustomGetConfVersion);
            tracking.TriggerAppStartEvent();
        }
        FacebookEventHelper.Init();
        VQNative.Instance.SetVaroqNativeAndroidVersion(2);
        AdsManager.Init();
    }

    private IEnumerator StartUpRoutine()
    {
        while (AssetBundleManager.Instance is not { } bundles || !bundles.WaitForLaunch()) yield return null;

        IsTimeReady = false;
        time = 0;
        var poll = new WaitForSeconds(TimePollInterval);
        var clock = TimeSettingAsset.Instance;
        while (!IsTimeReady && time < TimeWaitLimit)
        {
            yield return poll;
            time += TimePollInterval;
            if (clock.gameStartUtcTime == default) continue;
            IsTimeReady = true;
            Log.Info("Loading:TimeReady gameStartLocalTime " + clock.gameStartLocalTime.ToString("O", CultureInfo.InvariantCulture));
            Log.Info("Loading:TimeReady~~~~~~~~~~~" + clock.gameStartUtcTime.ToString("O", CultureInfo.InvariantCulture));
        }
        // An answer after this would switch clocks in mid-play.
        if (!IsTimeReady) clock.AbandonFetch();

        MakeGame()?.LoadGame(SceneName.GameScene);
    }

    /// <summary>
    /// Makes the game's architecture, which reads every save file. When that fails (a table that does not ship, a save
    /// the game cannot start from) the start would stand at the title for good: the player is told why instead, and
    /// the game closes once the box is dismissed. Nothing is saved on the way out, so no file is overwritten.
    /// </summary>
    private static SceneSystem? MakeGame()
    {
        try
        {
            return Quorravendel.Interface.GetSystem<SceneSystem>();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game cannot start");
            ShowAndQuit(CannotStartMessage(Language, e.Message));
            return null;
        }
    }

    private static SystemLanguage Language => SettingReader.AssetObject?.Language ?? SystemLanguage.English;

    private static void ShowAndQuit(string box) =>
        VQNative.Instance.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, box, (_, _) => Application.Quit());

    private static bool IsChinese(SystemLanguage language) =>
        language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    /// <summary>The box's title and message, separated by "|", in Chinese for a Chinese setting and in English otherwise.</summary>
    public static string CannotStartMessage(SystemLanguage language, string reason) =>
        IsChinese(language) ? "错误|游戏无法启动：" + reason : "Error|The game cannot start: " + reason;

    protected override void LateUpdate()
    {
        if (Input.GetKeyUp(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Menu))
            VQNative.Instance.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, string.Empty);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        var native = VQNative.Instance;
        native.ClearAllLocalNotifications();
        if (!hasFocus)
            native.AddCommonLocalNotifications(Common.GetString(NotificationNextDay), Common.GetString(NotificationThirdDay), Common.GetString(NotificationFourthDay));
        var now = Foundation.Time.DateTime.Now.ToString(CultureInfo.InvariantCulture);
        Log.Info(hasFocus ? $"ApplicationScene--------进入前台 {now}" : $"ApplicationScene--------进入后台 {now}");
    }

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);
}
