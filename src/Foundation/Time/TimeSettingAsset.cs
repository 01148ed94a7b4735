using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Core;
using Engine.Storage;
using Engine.Web;
using Foundation.Base;
using Foundation.Debugging;
using Foundation.Settings;

namespace Foundation.Time;

/// <summary>
/// The server clock. One GET per process asks a time server for the current time; while the switch is on and that
/// fetch has succeeded, "now" is the server time carried forward by the real time since start-up, otherwise the device
/// clock. The switch follows the preference <see cref="_ENABLE_SERVER_TIME"/>; a hidden tap command flips it for the
/// running process only.
/// </summary>
public sealed class TimeSettingAsset : BaseSettingAsset<TimeSettingAsset>
{
    /// <summary>Preference key of the switch (1 on, 0 off).</summary>
    public const string _ENABLE_SERVER_TIME = "VQEnableServerTime";

    /// <summary>
    /// How long the time request may take, in seconds. It is no longer than the start-up wait for server time, so an
    /// answer never arrives after the game has started on device time.
    /// </summary>
    public const int FetchTimeoutSeconds = 5;

    /// <summary>The longest answer taken: the time is a decimal number of a few bytes, anything longer is not one.</summary>
    public const int MaxAnswerBytes = 256;

    /// <summary>The entity name of the hidden tap command.</summary>
    public const string CommandName = "TimeValidator";

    // Seconds from 1970 that any DateTime can hold, less two days so that time-zone shifts and the real time since
    // start-up can never push a result out of range.
    private static readonly double MinServerSeconds = (System.DateTime.MinValue - System.DateTime.UnixEpoch).TotalSeconds + 172_800;
    private static readonly double MaxServerSeconds = (System.DateTime.MaxValue - System.DateTime.UnixEpoch).TotalSeconds - 172_800;

    /// <summary>The server-time switch.</summary>
    public bool enableServerTime = true;
    public bool disableServerTimeInEditor = true;
    public bool enableEditorTime = true;
    /// <summary>Address of the time request; the server answers with decimal seconds since 1970-01-01 00:00 UTC.</summary>
    public string url = "https://time.quorravendel.invalid/tm";
    /// <summary>Tap sequence of the hidden switch command.</summary>
    public RuntimeDebug.CommandPosEnum[] commands =
    [
        RuntimeDebug.CommandPosEnum.LeftTop,
        RuntimeDebug.CommandPosEnum.RightTop,
        RuntimeDebug.CommandPosEnum.RightBottom,
        RuntimeDebug.CommandPosEnum.LeftBottom,
    ];

    private System.DateTime _serverLocalTime;
    private System.DateTime _serverUtcTime;
    private bool _isFetchedServerTime;
    private bool fetchAbandoned;

    /// <summary>Server time at start-up, local; 0001-01-01 until a fetch succeeds.</summary>
    public System.DateTime gameStartLocalTime { get; private set; }

    /// <summary>Server time at start-up, UTC; 0001-01-01 until a fetch succeeds.</summary>
    public System.DateTime gameStartUtcTime { get; private set; }

    /// <summary>Whether a fetch has succeeded.</summary>
    public bool IsFetchedServerTime => _isFetchedServerTime;

    /// <summary>The stored switch: true exactly when the preference holds 1 (absent reads as 0).</summary>
    public static bool EnableServerTime
    {
        get => Preferences.GetInt(_ENABLE_SERVER_TIME, 0) == 1;
        set => Preferences.SetInt(_ENABLE_SERVER_TIME, value ? 1 : 0);
    }

    /// <summary>
    /// Local "now": the server's start-up time carried forward by real time and shown by the zone's rules of that
    /// moment, so a run that lasts over a summer-time change moves its clock as the device's does.
    /// </summary>
    public System.DateTime Now() => UsesServerTime ? DeviceClock.ToLocal(UtcNow()) : DeviceClock.Now;

    /// <summary>UTC "now".</summary>
    public System.DateTime UtcNow() =>
        UsesServerTime ? gameStartUtcTime.AddSeconds(RealtimeSinceStartup) : DeviceClock.UtcNow;

    /// <summary>1970-01-01 00:00 UTC plus <paramref name="seconds"/>.</summary>
    public static System.DateTime ParseToUtcTime(double seconds) => System.DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary><see cref="ParseToUtcTime"/> in the device's time zone.</summary>
    public static System.DateTime ParseToLocalTime(double seconds) => DeviceClock.ToLocal(ParseToUtcTime(seconds));

    /// <summary>
    /// The start-up hook, once after the first scene has loaded: the switch follows the stored preference (the first
    /// run stores the asset's own value), the fetch starts on the persistent routine host, and the hidden command
    /// "TimeValidator" is made, whose completed sequence flips the switch in memory for this run.
    /// </summary>
    [LoadHook(LoadHookTiming.AfterFirstScene)]
    public static void InitLoader()
    {
        var asset = Instance;
        if (Application.IsPlaying)
        {
            if (Preferences.HasKey(_ENABLE_SERVER_TIME)) asset.enableServerTime = Preferences.GetInt(_ENABLE_SERVER_TIME) == 1;
            else EnableServerTime = asset.enableServerTime;
        }
        RoutineManager.Instance.DoAction(asset.FetchNow());
        RuntimeDebug.CreateRuntimeCommand(CommandName, asset.commands, _ => asset.enableServerTime = !asset.enableServerTime);
    }

    /// <summary>
    /// A routine that sends one GET to <see cref="url"/> and, when the answer is a number of seconds S, sets the server
    /// time to S plus the time the request took; a failure logs "TIME_SYNC_FAILED:" and leaves the device clock in use.
    /// </summary>
    public IEnumerator FetchNow()
    {
        _isFetchedServerTime = false;
        var t0 = RealtimeSinceStartup;
        using var request = WebRequest.Get(url);
        request.Timeout = FetchTimeoutSeconds;
        request.MaxResponseBytes = MaxAnswerBytes;
        yield return request.SendWebRequest();
        var t1 = RealtimeSinceStartup;
        if (fetchAbandoned)
        {
            // The game already runs on device time; switching now would make "now" jump in mid-play.
            Log.Warning("Server time arrived after start-up went on without it; the device clock stays in use.");
            yield break;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("TIME_SYNC_FAILED:" + request.Error);
            yield break;
        }
        if (!TryParseServerSeconds(request.Text, out var seconds))
        {
            Log.Error("TIME_SYNC_FAILED:" + "the answer is not a time: \"" + Shorten(request.Text) + "\"");
            yield break;
        }
        // The whole round trip is added: the answer is taken to be as old as the request.
        var serverSeconds = seconds + (t1 - t0);
        _serverLocalTime = ParseToLocalTime(serverSeconds);
        _serverUtcTime = ParseToUtcTime(serverSeconds);
        gameStartLocalTime = _serverLocalTime.AddSeconds(-t1);
        gameStartUtcTime = _serverUtcTime.AddSeconds(-t1);
        _isFetchedServerTime = true;
    }

    /// <summary>
    /// Called by start-up when it stops waiting for server time: an answer that comes later is ignored for the rest of
    /// the run, so "now" never switches clocks in mid-play.
    /// </summary>
    public void AbandonFetch()
    {
        if (!_isFetchedServerTime) fetchAbandoned = true;
    }

    /// <summary>Decimal seconds in the invariant form; only finite values a date can hold are accepted.</summary>
    internal static bool TryParseServerSeconds(string? text, out double seconds) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= MinServerSeconds && seconds <= MaxServerSeconds;

    private bool UsesServerTime => enableServerTime && _isFetchedServerTime;

    private static double RealtimeSinceStartup => Host.HasCurrent ? Host.Current.Time.RealtimeSinceStartup : 0;

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 64 ? text : text[..64] + "...";
}
