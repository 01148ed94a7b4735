using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.Storage;
using Platform.Native;

namespace Platform.Tracking;

// Sessions, the day roll-over, the sequence number and the first run. Every time here is UTC on the device clock,
// so a session's start and the stored end of the last one share one base and no zone or daylight-saving change moves
// them apart; only the roll-over reads the local date.
public abstract partial class HelperBase<TClient, TMessage, TEvent>
{
    public const string SeqKey = "QuellastrinSeq";
    public const string InstallKey = "_QS_INSTALL";
    /// <summary>The last sequence number; the one after it is 1 again.</summary>
    public const int MaxSeq = 1_000_000;

    private int onApplicationPauseNum = 1;
    private DateTime firstOnApplicationPauseTime = DeviceClock.UtcNow;
    private DateTime sessionStartTime = DeviceClock.UtcNow;
    private DateTime lastTickDate;

    /// <summary>The start of the current session (UTC).</summary>
    public DateTime SessionStartTime => sessionStartTime;

    /// <summary>The start trigger: the same path as a return from the background.</summary>
    public virtual void TriggerAppStartEvent() => OnResume();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPause();
        else OnResume();
    }

    /// <summary>A return counts as a log-in; a return within a minute of the last pause goes on with the same session.</summary>
    private void OnResume()
    {
        var now = DeviceClock.UtcNow;
        // The first resume right after the start trigger is the same start seen twice.
        if (onApplicationPauseNum == 2 && (now - firstOnApplicationPauseTime).TotalSeconds < 2)
        {
            onApplicationPauseNum++;
            return;
        }
        if (onApplicationPauseNum == 1) firstOnApplicationPauseTime = now;
        onApplicationPauseNum++;
        TrackJust(QSEvent.QS_EVENT_LOGIN);
        sessionStartTime = now;
        UpdateSessionIndex();
    }

    private void OnPause()
    {
        TimeSend();
        TrackJust(QSEvent.QS_EVENT_BACKGROUND, BackgroundValues(SecondsInSession()));
        TrackSessionRecord2();
    }

    /// <summary>The values of a "background" event: the seconds of the session so far.</summary>
    protected virtual object?[] BackgroundValues(double seconds) => [seconds];

    private double SecondsInSession() => (DeviceClock.UtcNow - sessionStartTime).TotalSeconds;

    /// <summary>A new session number when this session started more than a minute after the last one ended, or before it.</summary>
    public virtual void UpdateSessionIndex()
    {
        if (!long.TryParse(Preferences.GetString(SESSION_OVER_KEY, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var over)) over = 0;
        var start = ConvertToUnixTimestamp(sessionStartTime);
        if (start >= over && start - over <= SESSION_INTERUPTION_THRESHOLD) return;
        Preferences.SetInt(SESSION_INDEX_KEY, Preferences.GetInt(SESSION_INDEX_KEY, 0) + 1);
        Preferences.Save();
    }

    /// <summary>Stores the session's end and reports its whole seconds, when there are any.</summary>
    public virtual void TrackSessionRecord2()
    {
        var now = DeviceClock.UtcNow;
        Preferences.SetString(SESSION_OVER_KEY, ConvertToUnixTimestamp(now).ToString(CultureInfo.InvariantCulture));
        var duration = (long)Math.Floor((now - sessionStartTime).TotalSeconds);
        if (duration > 0) TrackJust(QSEvent.QS_EVENT_SESSION, duration, Preferences.GetInt(SESSION_INDEX_KEY, 0));
    }

    private IEnumerator TickEverySecond()
    {
        var oneSecond = new WaitForSecondsRealtime(1f);
        while (true)
        {
            yield return oneSecond;
            OnTickBySecond();
        }
    }

    /// <summary>
    /// Once a second: when the local date differs from the one of the previous tick, the day's session ends and a new
    /// one begins. Comparing dates fires once per change, whichever second the tick falls on.
    /// </summary>
    protected virtual void OnTickBySecond()
    {
        var today = DeviceClock.Now.Date;
        if (CheckDateChange(lastTickDate, today)) RollOverDay();
        lastTickDate = today;
    }

    private void RollOverDay()
    {
        var seconds = SecondsInSession();
        TrackJust(QSEvent.QS_EVENT_BACKGROUND, BackgroundValues(seconds));
        TrackJust(QSEvent.QS_EVENT_SESSION, (long)Math.Floor(seconds), Preferences.GetInt(SESSION_INDEX_KEY, 0));
        TrackJust(QSEvent.QS_EVENT_LOGIN);
        sessionStartTime = DeviceClock.UtcNow;
        Preferences.SetInt(SESSION_INDEX_KEY, Preferences.GetInt(SESSION_INDEX_KEY, 0) + 1);
        Preferences.Save();
    }

    /// <summary>The next sequence number, 1 to <see cref="MaxSeq"/> and round again; stored at once.</summary>
    public virtual long GetSeq()
    {
        var seq = Preferences.GetInt(SeqKey, 1);
        if (seq > MaxSeq) seq = 1;
        Preferences.SetInt(SeqKey, seq + 1);
        Preferences.Save();
        return seq;
    }

    /// <summary>
    /// The first run after installing sends "$install" with the device type, the system, 0 and the zone's standard name
    /// (the events wait for the first batch, since the client is never ready this early), and, as the settings ask,
    /// the device information and the install attribution.
    /// </summary>
    private void TrackFirstRunAfterInstall()
    {
        if (Preferences.GetInt(InstallKey, 0) != 0) return;
        Preferences.SetInt(InstallKey, 1);
        Preferences.Save();
        var native = VQNative.Instance;
        TrackJust(QSEvent.QS_EVENT_INSTALL, native.GetVeltriskStyleDeviceType(), native.GetDeviceOSFullname(), 0, DeviceClock.TimeZone.StandardName);
        if (Settings.trackDeviceInfo) TrackDeviceInfo();
        if (!Settings.overrideSendDomesticActiveUser) TrackDomesticActiveUser(native.GetChannelName());
    }

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC to a UTC time, rounded down.</summary>
    public static long ConvertToUnixTimestamp(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>1970-01-01 00:00 UTC plus the seconds.</summary>
    public static DateTime ConvertFromUnixTimestamp(double seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>Whether the two times fall on different days.</summary>
    public static bool CheckDateChange(DateTime time1, DateTime time2) =>
        time1.Year != time2.Year || time1.Month != time2.Month || time1.Day != time2.Day;

    /// <summary>Rewrites a stored batch's configuration version to the current one.</summary>
    public virtual string ReplaceConfVersion(string json) =>
        TrackingPatterns.ConfVersion().Replace(json, _ => "\"$conf_version\":" + TrackingJson.Quote(GetConfVersion()));

    /// <summary>Rewrites a stored batch's uid to the current one.</summary>
    public virtual string ReplaceDeviceID(string json) =>
        TrackingPatterns.DeviceId().Replace(json, _ => "\"$uid\":" + TrackingJson.Quote(_reuseQSMessage.uid));
}
