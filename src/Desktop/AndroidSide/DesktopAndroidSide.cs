using System.Globalization;
using Engine.App;
using Engine.Core;
using Engine.Native;
using Engine.Storage;
using Platform.Native;

namespace Desktop.AndroidSide;

/// <summary>One call that reached the stand-in, as the Android side would have received it.</summary>
public readonly record struct AndroidSideCall(string Class, string Method, int Action, int? Tag, string Param);

/// <summary>
/// What stands in for the Android side on the desktop: it answers the bridge's static calls the way the Android
/// application does. Calls return at once; a string query answers in its return value, every other answer goes out as a
/// message "tag#$#value#$#action" that the host delivers to the application entity on a later frame, never inside the
/// call. Dialogs, the quit confirmation and rewarded videos are drawn over the game (<see cref="StandInOverlay"/>).
/// Every call is recorded. Nothing that comes through the bridge reaches the operating system: notifications are kept
/// in a file of the stand-in's own folder and addresses are only logged.
/// </summary>
public sealed class DesktopAndroidSide
{
    /// <summary>The stand-in's own folder under the data folder (settings, device id, notifications).</summary>
    public const string FolderName = "AndroidSide";

    public const string DeviceIdFileName = "device-id";

    /// <summary>The most calls kept for inspection; older ones are forgotten.</summary>
    public const int MaxRecordedCalls = 10_000;

    /// <summary>The network name the stand-in's ad announces when the next video is loaded.</summary>
    public const string AdNetworkName = "StandInNetwork";

    private readonly List<AndroidSideCall> calls = [];
    private readonly double startedAt;
    private string? deviceId;

    private DesktopAndroidSide(string folder, AndroidSideSettings settings)
    {
        Folder = folder;
        Settings = settings;
        Notifications = new NotificationStore(Path.Combine(folder, NotificationStore.FileName));
        startedAt = Host.Current.Time.RealtimeSinceStartup;
        var entity = new Entity("AndroidSideStandIn");
        Overlay = entity.AddComponent<StandInOverlay>();
        Overlay.Side = this;
        entity.MarkPersistent();
    }

    public string Folder { get; }

    public AndroidSideSettings Settings { get; }

    public NotificationStore Notifications { get; }

    public StandInOverlay Overlay { get; }

    /// <summary>The calls received so far, oldest first.</summary>
    public IReadOnlyList<AndroidSideCall> Calls => calls;

    /// <summary>
    /// Answers the Android-side classes for the current host from now on. The settings come from the stand-in's folder
    /// unless given; remote configuration values in them are written to the preference store, as the Android side
    /// would after fetching them.
    /// </summary>
    public static DesktopAndroidSide Install(AndroidSideSettings? settings = null)
    {
        var folder = Path.Combine(Application.PersistentDataPath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Android stand-in: its folder {folder} cannot be made: {ex.Message}");
        }
        var side = new DesktopAndroidSide(folder, settings ?? AndroidSideSettings.Load(Path.Combine(folder, AndroidSideSettings.FileName)));
        NativeBridge.Register(VQNative_Android.EngineClass, new Endpoint(side, VQNative_Android.EngineClass));
        NativeBridge.Register(ZRAdUtils.AdClass, new Endpoint(side, ZRAdUtils.AdClass));
        NativeBridge.Register(ZRChannelUtils.ChannelClass, new Endpoint(side, ZRChannelUtils.ChannelClass));
        side.SeedRemoteConfig();
        side.Notifications.TakeDue(DeviceClock.UtcNow);
        return side;
    }

    /// <summary>Sends an answer to the game; it arrives on a later frame.</summary>
    public void Post(int tag, string value, int action) =>
        NativeBridge.SendMessage(ZRApplication.EntityName, nameof(ZRApplication.Native_Callback),
            string.Create(CultureInfo.InvariantCulture, $"{tag}#$#{value}#$#{action}"));

    private double Elapsed => Host.Current.Time.RealtimeSinceStartup - startedAt;

    /// <summary>Whether a rewarded video is loaded now.</summary>
    public bool IsVideoLoaded => Settings.AdReady && Elapsed >= Settings.AdReadyDelaySeconds;

    private object? Call(string className, string method, object?[] args)
    {
        switch (className, method)
        {
            case (VQNative_Android.EngineClass, VQNative_Android.MethodVoid):
                {
                    var (action, param) = (Int(args, 0), Text(args, 1));
                    Record(className, method, action, null, param);
                    OnVoid(action, param);
                    return null;
                }
            case (VQNative_Android.EngineClass, VQNative_Android.MethodVoidCallback):
                {
                    var (action, tag, param) = (Int(args, 0), Int(args, 1), Text(args, 2));
                    Record(className, method, action, tag, param);
                    OnVoidCallback(action, tag, param);
                    return null;
                }
            case (VQNative_Android.EngineClass, VQNative_Android.MethodRetString):
                {
                    var (action, param) = (Int(args, 0), Text(args, 1));
                    Record(className, method, action, null, param);
                    return OnQuery(action);
                }
            case (ZRAdUtils.AdClass, ZRAdUtils.MethodVoid):
                Record(className, method, Int(args, 0), null, Text(args, 1));
                return null;
            case (ZRChannelUtils.ChannelClass, ZRChannelUtils.MethodRetString):
                {
                    var action = Int(args, 0);
                    Record(className, method, action, null, Text(args, 1));
                    return OnChannelQuery(action);
                }
            default:
                throw new MissingMethodException(className, method);
        }
    }

    private void OnVoid(int action, string param)
    {
        switch (action)
        {
            case VQNativeAction.ACTION_VOID_CONFIRM_QUIT:
                if (!Settings.AskBeforeQuit) Post(0, "Y", action);
                else Overlay.AskToQuit(() => Post(0, "Y", action));
                break;
            case VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_CLEARALL:
                Notifications.Clear();
                break;
            case VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_ADD:
                AddNotification(param);
                break;
            case VQNativeAction.ACTION_VOID_REWARDEDVIDEO_PLAY:
                PlayRewardedVideo(param);
                break;
            case VQNativeAction.ACTION_VOID_OPENURL:
                Log.Info($"Android stand-in: not opening {param}");
                break;
            case VQNativeAction.ACTION_VOID_REGISTER_NOFITIFCATION:
            case VQNativeAction._ACTION_VOID_FIRST_TIME_RATE:
                break;
            default:
                Log.Info($"Android stand-in: unhandled action {action}");
                break;
        }
    }

    private void OnVoidCallback(int action, int tag, string param)
    {
        switch (action)
        {
            case VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK:
                {
                    var (title, message) = SplitTitle(param);
                    Overlay.ShowMessage(title, message, () => Post(tag, VQNativeAction.ACTION_RESULT_OK.ToString(), action));
                    break;
                }
            case VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_YESNO:
                {
                    var (title, message) = SplitTitle(param);
                    Overlay.Ask(title, message, yes => Post(tag, (yes ? VQNativeAction.ACTION_RESULT_YES : VQNativeAction.ACTION_RESULT_NO).ToString(), action));
                    break;
                }
            default:
                Log.Info($"Android stand-in: unhandled action {action}");
                break;
        }
    }

    private string OnQuery(int action)
    {
        switch (action)
        {
            case VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY:
                return IsVideoLoaded ? "1" : "0";
            case VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL:
                return Settings.DeviceId == DeviceIdAnswer.Stable ? DeviceIdentifier : string.Empty;
            case VQNativeAction.ACTION_RETSTR_GET_IDFV_ORIGINAL:
                return Settings.DeviceId == DeviceIdAnswer.None ? string.Empty : DeviceIdentifier;
            case VQNativeAction._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME:
                return AndroidSideSettings.SafeDeviceText(Settings.OsName);
            case VQNativeAction._ACTION_RETSTR_GET_VELTRISK_STYLE_DEVICE:
                return AndroidSideSettings.SafeDeviceText(Settings.DeviceName);
            case VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME:
                return Settings.Channel ?? string.Empty;
            case VQNativeAction._ACTION_RETSTR_VAROQ_ANDROID_NATIVE_VERSION:
                return "Y";
            case VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED:
                return Elapsed >= Settings.SdkReadyDelaySeconds ? "1" : "0";
            case VQNativeAction._ACTION_RETSTR_BANNER_VISIBLE:
            case VQNativeAction._ACTION_RETSTR_BANNER_REALLY_VISIBLE:
            case VQNativeAction._ACTION_RETSTR_HAS_PERMISSION:
                return "N";
            default:
                Log.Info($"Android stand-in: unhandled action {action}");
                return string.Empty;
        }
    }

    private static string OnChannelQuery(int action) => action switch
    {
        >= ZRChannelUtils.ACTION_RETURN_STR_IS_ALLOW_INFO and <= ZRChannelUtils.ACTION_RETURN_STR_IS_ALLOW_FORPARENT => "N",
        ZRChannelUtils.ACTION_RETURN_STR_IS_NOTCHSCREEN => "N",
        ZRChannelUtils.ACTION_RETURN_STR_GET_NOTCH_WIDTH => "0",
        ZRChannelUtils.ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE => string.Empty,
        _ => Unhandled(action),
    };

    private static string Unhandled(int action)
    {
        Log.Info($"Android stand-in: unhandled action {action}");
        return string.Empty;
    }

    // "text|wait|clear|sound": the text is not escaped, so the three fixed fields are taken from the right.
    private void AddNotification(string param)
    {
        var parts = param.Split('|');
        if (parts.Length < 4 || !float.TryParse(parts[^3], NumberStyles.Float, CultureInfo.InvariantCulture, out var wait) || !float.IsFinite(wait))
        {
            Log.Warning($"Android stand-in: a notification request it cannot read was dropped: {param}");
            return;
        }
        if (parts[^2] == "1") Notifications.Clear();
        var text = string.Join('|', parts[..^3]);
        Notifications.Add(new ScheduledNotification(text, DeviceClock.UtcNow.AddSeconds(wait), parts[^1]));
    }

    private void PlayRewardedVideo(string key)
    {
        switch (Settings.VideoOutcome)
        {
            case VideoOutcome.NeverAnswer:
                return;
            case VideoOutcome.LoadFail:
                Post(0, "no fill", VQNativeAction.ACTION_VOID_CALLBACK_REWARDED_VIDEO_LOAD_FAIL);
                return;
            default:
                Overlay.PlayVideo(key, Settings.VideoOutcome == VideoOutcome.Cancel ? 0 : Settings.VideoSeconds,
                    rewardable: Settings.VideoOutcome == VideoOutcome.Reward);
                return;
        }
    }

    /// <summary>The title is the text before the first "|", the message the rest.</summary>
    private static (string Title, string Message) SplitTitle(string param)
    {
        var bar = param.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? (string.Empty, param) : (param[..bar], param[(bar + 1)..]);
    }

    private void SeedRemoteConfig()
    {
        if (Settings.RemoteConfig is not { Count: > 0 } values) return;
        foreach (var (id, value) in values) Preferences.SetString("rmtcfg_" + id, value);
        Preferences.SetInt("rmtcfg_inited", 1);
        Preferences.Save();
    }

    /// <summary>A random id in "D" form, made once and kept in the stand-in's folder.</summary>
    public string DeviceIdentifier => deviceId ??= LoadOrCreateDeviceId();

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Folder, DeviceIdFileName);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "D", out var kept) && kept != Guid.Empty)
                return kept.ToString("D");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Android stand-in: the device id {path} cannot be read: {ex.Message}");
        }
        var id = Guid.NewGuid().ToString("D");
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(id));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Android stand-in: the device id cannot be kept in {path}: {ex.Message}");
        }
        return id;
    }

    private void Record(string className, string method, int action, int? tag, string param)
    {
        if (calls.Count >= MaxRecordedCalls) calls.RemoveRange(0, calls.Count - MaxRecordedCalls + 1);
        calls.Add(new AndroidSideCall(className, method, action, tag, param));
    }

    private static int Int(object?[] args, int i) =>
        i < args.Length && args[i] is int v ? v : throw new ArgumentException($"argument {i + 1} must be a whole number");

    private static string Text(object?[] args, int i) => i < args.Length && args[i] is string s ? s : string.Empty;

    private sealed class Endpoint(DesktopAndroidSide side, string className) : INativeClass
    {
        public object? CallStatic(string method, object?[] args) => side.Call(className, method, args);
    }
}
