using Engine.Core;
using Foundation.Architecture;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.UI;

namespace Game.Core;

/// <summary>
/// The game scene's driver: brings the systems and first panels up at start, raises the tick events every frame, saves
/// everything when the window loses focus and feeds the time spent away to the build and contract timers on return.
/// </summary>
public sealed class GameMain : ComponentSingletonSuicide<GameMain>, IController, ICanSendQuery
{
    public delegate void GameMainDelegate();

    private readonly List<IDisposable> RegisterManager = [];
    private DateTime _loginInDay = DateTime.MinValue;
    // Reset at each tick, so single precision never drifts; the part above the threshold is dropped on purpose.
    private float _oneTime;
    private float _fiveTime;
    private float _tenTime;
    private bool _isFirstOffline = true;
    private bool _focusReported;
    // Frame time since the user time was last stamped, against which a tick measures the wall time that passed.
    private double _framesSinceStamp;

    /// <summary>Wall-clock seconds a tick may find beyond its frames before it counts them as a sleep of the machine.</summary>
    public const double SleepCatchUpSeconds = 60;

#pragma warning disable CA1051 // The tick events are the driver's public hooks.
    public int TestWorldID = -1;
#pragma warning restore CA1051

    public event GameMainDelegate? GameMainEvent_Update;
    public event GameMainDelegate? GameMainEvent_Second;
    public event GameMainDelegate? GameMainEvent_FiveSecond;
    public event GameMainDelegate? GameMainEvent_TenSecond;
    public event GameMainDelegate? GameMainEvent_NextDay;

    public IArchitecture GetArchitecture() => Quorravendel.Interface;

    protected override void Awake()
    {
        base.Awake();
        GetArchitecture();
    }

    protected override void Start()
    {
        this.GetSystem<TimeSystem>();
        var ui = this.GetSystem<UISystem>();
        ui.RefreshComponent();
        ui.Open<UIFollowPanel>();
        ui.Open<UIMainPanel>();
        var staff = this.GetSystem<StaffSystem>();
        GameMainEvent_Update += staff.Update;
        GameMainEvent_Update += this.GetSystem<PlaneSystem>().Update;
        GameMainEvent_Second += this.GetSystem<ProjectSystem>().UpdateMovieContract;
        GameMainEvent_Second += this.GetSystem<RoomSystem>().UpdateRoomBuilding;
        ui.Open<UIFlyEffectPanel>();
        ShadowColor.Instance?.InitColor();
        staff.InitCreatStaff();
        this.GetSystem<BossSystem>().TryCreateBoss();
        this.GetSystem<WindstormSystem>().InitNeedDig();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The first report comes right after the start. A run that starts without focus (the player switched to another
        // window during the title) still catches up on the time since the last run then: the first one-second tick
        // stamps over the time the catch-up measures from, and the time away would be lost.
        if (hasFocus || !_focusReported) Offline();
        _focusReported = true;
        if (!hasFocus) GameUtil.SaveAllGameData();
    }

    // A desktop window can be closed or the process stopped without a focus change first; every way out saves.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GameUtil.SaveAllGameData();
    }

    protected override void OnApplicationQuit() => GameUtil.SaveAllGameData();

    protected override void Update()
    {
        GameMainEvent_Update?.Invoke();
        var dt = Host.Current.Time.DeltaTime;
        _oneTime += dt;
        _fiveTime += dt;
        _tenTime += dt;
        _framesSinceStamp += dt;
        if (_oneTime > 1.0f)
        {
            _oneTime = 0;
            var now = Foundation.Time.DateTime.Now;
            CatchUpSleep(now);
            this.SendCommand(new UpdateUserTimeCommand(now));
            GameMainEvent_Second?.Invoke();
            if (now.Date != _loginInDay.Date)
            {
                _loginInDay = now;
                GameMainEvent_NextDay?.Invoke();
            }
        }
        if (_fiveTime > 5.011f)
        {
            _fiveTime = 0;
            GameMainEvent_FiveSecond?.Invoke();
        }
        if (_tenTime > 10.023f)
        {
            _tenTime = 0;
            GameMainEvent_TenSecond?.Invoke();
        }
    }

    /// <summary>The catch-up after time away: whole seconds since the last one-second tick, fed once.</summary>
    public void Offline()
    {
        var user = this.GetModel<UserModel>()!;
        if (user.LastLeaveDate == DateTime.MinValue) return;
        var now = Foundation.Time.DateTime.Now;
        // Both are wall-clock times; the universal line keeps a summer-time change from adding or taking an hour.
        var seconds = (long)Math.Truncate((DeviceClock.ToUtc(now) - DeviceClock.ToUtc(user.LastLeaveDate)).TotalSeconds);
        if (seconds < 1) return;
        user.LastLeaveDate = now;
        _framesSinceStamp = 0;
        CatchUp(seconds);
    }

    /// <summary>
    /// A machine that sleeps with the game open (a laptop closed on it) runs no frames and, unlike a phone, tells the
    /// game nothing: the wall time since the last stamp beyond what the frames measured is time away too, caught up as
    /// on a return.
    /// </summary>
    private void CatchUpSleep(DateTime now)
    {
        var frames = _framesSinceStamp;
        _framesSinceStamp = 0;
        var last = this.GetModel<UserModel>()!.LastLeaveDate;
        if (last == DateTime.MinValue) return;
        var slept = (DeviceClock.ToUtc(now) - DeviceClock.ToUtc(last)).TotalSeconds - frames;
        // The frames sum single-precision steps; the sleep is a whole number of seconds give or take their error.
        if (slept >= SleepCatchUpSeconds) CatchUp((long)Math.Round(slept));
    }

    private void CatchUp(long seconds)
    {
        // A clock that jumped decades must not overflow the timers' int seconds.
        var clamped = (int)Math.Min(seconds, int.MaxValue);
        Log.Info("离线时长: " + clamped + " 秒 ");
        FlushAllCd(clamped);
    }

    public void FlushAllCd(int seconds)
    {
        this.GetSystem<RoomSystem>().UpdateRoomBuilding(seconds);
        this.GetSystem<ProjectSystem>().UpdateMovieContract(seconds, _isFirstOffline);
        _isFirstOffline = false;
    }

    public void UpdateUserData_OnDayChange()
    {
    }

    public override void Dispose()
    {
        Log.Info("GameMainDispose");
        foreach (var d in RegisterManager) d.Dispose();
        RegisterManager.Clear();
        GameMainEvent_Update = null;
        GameMainEvent_Second = null;
        GameMainEvent_FiveSecond = null;
        GameMainEvent_TenSecond = null;
    }
}

/// <summary>Stamps the time of the last one-second tick and counts the ticks played; nothing is written.</summary>
public sealed class UpdateUserTimeCommand(DateTime time) : AbstractCommand
{
    private readonly DateTime _time = time;

    protected override void OnExecute()
    {
        var user = this.GetModel<UserModel>()!;
        user.LastLeaveDate = _time;
        user.OnlineTime += 1;
    }
}
