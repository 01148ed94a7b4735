using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Core;
using Engine.Routines;
using Platform.Native;

namespace Platform.Tracking;

/// <summary>
/// The tracking client's engine: events are queued (at most <see cref="QuellastrinSettingAsset.maxCacheEventCount"/>)
/// and sent as one signed JSON batch every <see cref="QuellastrinSettingAsset.sendGapTime"/> seconds once the game says
/// it is ready; an immediate event goes out on its own. Batches that cannot go out are kept by the offline queue
/// <see cref="BrokenNetworkLog"/> and sent again later. Main thread only.
/// <para>Rules for subclasses:</para>
/// <list type="bullet">
/// <item>Call the base first when overriding <see cref="Init"/>, <see cref="Dispose"/>, Update, OnApplicationPause or
/// OnApplicationQuit.</item>
/// <item>Events go out through <see cref="Track"/> and <see cref="TrackJust"/> only, so each takes its sequence number
/// and obeys the queue's bound.</item>
/// </list>
/// </summary>
/// <typeparam name="TClient">The concrete client component.</typeparam>
/// <typeparam name="TMessage">The batch record.</typeparam>
/// <typeparam name="TEvent">The event record.</typeparam>
public abstract partial class HelperBase<TClient, TMessage, TEvent> : HelperSingleton<TClient>
    where TClient : HelperBase<TClient, TMessage, TEvent>
    where TMessage : QuellastrinMessage, new()
    where TEvent : QuellastrinEvent, new()
{
    public const string SESSION_START_KEY = "SessionStart";
    public const string SESSION_END_KEY = "SessionEnd";
    public const string SESSION_TIME_KEY = "SessionTime";
    public const string SESSION_INDEX_KEY = "SessionIndex";
    public const string SESSION_OVER_KEY = "SessionOver";
    /// <summary>Seconds away after which a return starts a new session.</summary>
    public const int SESSION_INTERUPTION_THRESHOLD = 60;

    // Time spent with an invalid uid, and whether that went on so long that this run sends nothing.
    private static readonly RealtimeStopwatch emptyUIDTimer = new();
    private static bool isEmptyUIDUser;

    private Func<string, int>? getQSLevel;
    private Func<bool>? isReadyToSendQS;
    private Func<string>? getABTestConfVersion;
    private bool isSending;
    private float costTime;
    private bool isQSReady;
    private bool isInitialized;
    private Routine? waitReadyToSendQSRoutine;
    private readonly TMessage _reuseQSMessage = new();
    private readonly List<TEvent> _reuseDelayQSEvents = [];

    static HelperBase() => Host.RegisterProcessReset(static () =>
    {
        emptyUIDTimer.Reset();
        isEmptyUIDUser = false;
    });

    public bool IsInitialized => isInitialized;

    /// <summary>Whether the client sends; once true it stays so for the run.</summary>
    public bool IsQSReady => isQSReady;

    /// <summary>Whether this run stopped tracking because the uid stayed invalid too long.</summary>
    public static bool IsEmptyUIDUser => isEmptyUIDUser;

    /// <summary>The one batch object, reused for every batch.</summary>
    protected TMessage ReuseQSMessage => _reuseQSMessage;

    /// <summary>The event waiting for an immediate send.</summary>
    protected TEvent? ReuseJustQSEvent { get; set; }

    /// <summary>The events waiting for the next batch, oldest first.</summary>
    protected List<TEvent> ReuseDelayQSEvents => _reuseDelayQSEvents;

    /// <summary>The events waiting for the next batch.</summary>
    public int PendingEventCount => _reuseDelayQSEvents.Count;

    /// <summary>The uid the batches carry.</summary>
    public string Uid => _reuseQSMessage.uid;

    protected static QuellastrinSettingAsset Settings => QuellastrinSettingAsset.Instance;

    public override void Init()
    {
        _reuseQSMessage.Initialize();
        BrokenNetworkLog.Initialize(this, Resend, () => isQSReady, [ReplaceConfVersion, ReplaceDeviceID]);
        isQSReady = false;
        // The uid is for the developer reading the log; it follows the log switch like every other line.
        QSLog("==========> 供代码使用的UID:" + _reuseQSMessage.uid + " <==========");
        lastTickDate = DeviceClock.Now.Date;
        TrackFirstRunAfterInstall();
        StartRoutine(TickEverySecond());
    }

    public override void Dispose()
    {
        StorePendingPosts();
        base.Dispose();
    }

    /// <summary>
    /// Starts the client once with the game's three hooks: the level of an event, whether it may send, and the
    /// configuration version. Without an app id or key it refuses, and nothing is ever sent.
    /// </summary>
    public virtual void Initialize(Func<string, int>? getQSLevel, Func<bool>? isReadyToSendQS, Func<string>? getABTestConfVersion)
    {
        if (string.IsNullOrEmpty(Settings.appID))
        {
            Log.Error("[Quellastrin]没有设置appID，不允许执行初始化");
            return;
        }
        if (string.IsNullOrEmpty(Settings.appKey))
        {
            Log.Error("[Quellastrin]没有设置appKey，不允许执行初始化");
            return;
        }
        if (isInitialized) return;
        isInitialized = true;
        this.isReadyToSendQS = isReadyToSendQS;
        isQSReady = false;
        waitReadyToSendQSRoutine = StartRoutine(WaitReadyToSendQS());
        this.getQSLevel = getQSLevel;
        this.getABTestConfVersion = getABTestConfVersion;
        if (getQSLevel is null) Log.Error("[Quellastrin]请传入getQSLevelMethod");
    }

    protected virtual bool CheckQSReady() => (isReadyToSendQS is null || isReadyToSendQS()) && isInitialized && IsUIDValid();

    protected virtual IEnumerator WaitReadyToSendQS()
    {
        var oneSecond = new WaitForSecondsRealtime(1f);
        while (!CheckQSReady()) yield return oneSecond;
        RefreshCachedQS();
        isQSReady = true;
        waitReadyToSendQSRoutine = null;
    }

    /// <summary>Takes the uid afresh and gives the queued events the configuration version of now.</summary>
    protected virtual void RefreshCachedQS()
    {
        if (!IsQuellastrinEnabled()) return;
        QSLog("[Quellastrin]准备发送缓存QS，QS计数：" + _reuseDelayQSEvents.Count);
        _reuseQSMessage.Initialize();
        var version = GetConfVersion();
        foreach (var e in _reuseDelayQSEvents) e.confVersion = version;
    }

    /// <summary>A uid made only of zeros and dashes (an unset advertising id) or an empty one is not valid.</summary>
    public virtual bool IsUIDValid() => !string.IsNullOrEmpty(_reuseQSMessage.uid) && !TrackingPatterns.InvalidUid().IsMatch(_reuseQSMessage.uid);

    /// <summary>
    /// While the uid is invalid, times how long it stays so across calls; once past half a minute the rest of the run
    /// sends nothing.
    /// </summary>
    protected virtual void CheckEmptyUIDTrigger()
    {
        if (isEmptyUIDUser || IsUIDValid()) return;
        if (!emptyUIDTimer.IsRunning)
        {
            emptyUIDTimer.Start();
            QSLog("[Quellastrin]UID为空开始计时");
            return;
        }
        emptyUIDTimer.Stop();
        var minutes = emptyUIDTimer.Elapsed.TotalMinutes;
        QSLog(string.Format(CultureInfo.InvariantCulture, "[Quellastrin]UID为空计时：{0}", minutes));
        _reuseQSMessage.Initialize();
        if (IsUIDValid()) return;
        if (minutes > 0.5)
        {
            QSLog("[Quellastrin]长时间获取不到UID，不再发送QS");
            isEmptyUIDUser = true;
            return;
        }
        emptyUIDTimer.Start();
        QSLog("[Quellastrin]UID为空继续计时");
    }

    /// <summary>Queues an event for the next batch; a full queue drops it.</summary>
    public virtual void Track(string eventName, params object?[] values)
    {
        if (!CanTrack()) return;
        QueueWhenRoom(eventName, values);
    }

    /// <summary>Sends an event at once when the client is ready, else queues it like <see cref="Track"/>.</summary>
    public virtual void TrackJust(string eventName, params object?[] values)
    {
        if (!CanTrack()) return;
        if (isQSReady)
        {
            SetEvent(eventName, values);
            DoSend(true);
            return;
        }
        QueueWhenRoom(eventName, values);
    }

    private bool CanTrack()
    {
        if (!IsQuellastrinEnabled()) return false;
        CheckEmptyUIDTrigger();
        if (isEmptyUIDUser)
        {
            QSLog("[Quellastrin]长时间获取不到UID，本轮游戏不再发送QS");
            return false;
        }
        if (Instance == null)
        {
            QSLogWarning("[Quellastrin]QS未正确初始化，请在游戏启动调用QuellastrinHelper.Init，此次操作将不做统计");
            return false;
        }
        return true;
    }

    private void QueueWhenRoom(string eventName, object?[] values)
    {
        // A full queue drops the event before it is made, so it takes no sequence number.
        if (_reuseDelayQSEvents.Count < Settings.maxCacheEventCount) AddDelayEvent(eventName, values);
        if (!isQSReady)
            QSLog(string.Format(CultureInfo.InvariantCulture, "[Quellastrin]等待QS准备好中，所有QS会先缓存起来，当前缓存数量{0}", _reuseDelayQSEvents.Count));
    }

    protected virtual void AddDelayEvent(string eventName, object?[] values)
    {
        var e = CreateEvent(eventName, values);
        Announce("[Quellastrin]<color=#00FF00>缓存事件一会再发:</color> <color=#F020F0>", e);
        _reuseDelayQSEvents.Add(e);
    }

    protected virtual void SetEvent(string eventName, object?[] values)
    {
        var e = CreateEvent(eventName, values);
        Announce("[Quellastrin]<color=#00FF00>设置事件立刻发送:</color> <color=#F020F0>", e);
        ReuseJustQSEvent = e;
    }

    /// <summary>The event's log line goes to the log and, whatever the log switch says, to the bridge's listeners.</summary>
    private void Announce(string head, TEvent e)
    {
        var line = head + e.action + "</color>\nUID:" + _reuseQSMessage.uid + "," + e.ToJson();
        QSLog(line);
        VQNative.Instance.OnQsLogTracked?.Invoke(line);
    }

    protected virtual TEvent CreateEvent(string eventName, object?[] values)
    {
        var e = new TEvent
        {
            action = eventName,
            time = (long)Math.Round((DeviceClock.UtcNow - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven),
            seq = GetSeq(),
            networkType = Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork ? "WIFI" : "4G",
            confVersion = GetConfVersion(),
            level = getQSLevel?.Invoke(eventName) ?? 0,
        };
        foreach (var v in values ?? []) e.parameters.Add(TrackingJson.TextOf(v));
        return e;
    }

    /// <summary>The batch timer: every <see cref="QuellastrinSettingAsset.sendGapTime"/> of real time while nothing is being sent.</summary>
    protected override void Update()
    {
        if (isSending) return;
        costTime += Host.Current.Time.UnscaledDeltaTime;
        if (costTime < Settings.sendGapTime) return;
        costTime = 0;
        TimeSend();
    }

    /// <summary>Sends the queued events as one batch when there are any and the client is ready.</summary>
    protected virtual void TimeSend()
    {
        if (_reuseDelayQSEvents.Count > 0 && isQSReady && !isEmptyUIDUser) DoSend(false);
    }

    /// <summary>Puts the immediate event, or every queued one, into the batch, writes it out and posts it.</summary>
    protected virtual void DoSend(bool isJust)
    {
        _reuseQSMessage.timezone = GetLocalTimeZone();
        _reuseQSMessage.events.Clear();
        if (isJust)
        {
            if (ReuseJustQSEvent is { } just) _reuseQSMessage.events.Add(just);
        }
        else
        {
            _reuseQSMessage.events.AddRange(_reuseDelayQSEvents);
            _reuseDelayQSEvents.Clear();
        }
        var json = _reuseQSMessage.ToJson();
        _reuseQSMessage.Reset();
        if (isJust) ReuseJustQSEvent = null;
        StartPost(Settings.QuellastrinUrl, json, null);
    }

    /// <summary>Always true: this client tracks.</summary>
    public virtual bool IsQuellastrinEnabled() => true;

    /// <summary>The game's configuration version, or the application's version without dots when the game gives none.</summary>
    public string GetConfVersion() => getABTestConfVersion?.Invoke() ?? GetBaseConfVersion();

    /// <summary>The application's version with every "." removed, padded with "0" to four characters (1.0.2 gives 1020).</summary>
    public static string GetBaseConfVersion() => Application.Version.Replace(".", "", StringComparison.Ordinal).PadRight(4, '0');

    /// <summary>
    /// The local zone's offset from UTC now, as "GMT+hh:mm" or "GMT-hh:mm". The sign is the whole offset's, so half an
    /// hour behind UTC reads "GMT-00:30".
    /// </summary>
    public virtual string GetLocalTimeZone()
    {
        var offset = DeviceClock.TimeZone.GetUtcOffset(DeviceClock.UtcNow);
        var size = offset.Duration();
        return string.Create(CultureInfo.InvariantCulture, $"GMT{(offset < TimeSpan.Zero ? '-' : '+')}{(int)size.TotalHours:00}:{size.Minutes:00}");
    }

    protected static void QSLog(string text)
    {
        if (Settings.logEnable) Log.Info(text);
    }

    protected static void QSLogError(string text)
    {
        if (Settings.logEnable) Log.Error(text);
    }

    protected static void QSLogWarning(string text)
    {
        if (Settings.logEnable) Log.Warning(text);
    }
}
