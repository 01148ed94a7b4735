using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;

namespace Game.Core.Systems;

/// <summary>
/// The game's clock: one game minute per real second from 08:00 to 23:59, per half second from 00:00 to 07:59. It sends
/// staff to work at 08:00 and to bed at 00:00 and counts down the toilet gate and the storm timer.
/// </summary>
public sealed class TimeSystem : AbstractSystem
{
    /// <summary>The storm timer while a warning runs: no storm is due until the storm sets the next cooldown.</summary>
    public const float StormPending = 2147483648f;

    private TimeType _nowTimeType;
    private float _gameOneMinuteToRealSecond = 1f;
    // Summed over days of play: a float would stop gaining small frame steps.
    private double _passTimeTimer;
    private UserDataSystem _userDataSystem = null!;
    private float _toiletRoomTimer = G.SpecialBehaviorTimeConst.ToiletRoomTimer;
    private WindstormSaveModel _windstormSaveModel = null!;

    // Seconds the main panel's storm warning has left: kept in the saved timer, so a warning cut short by the game's end
    // goes on after the restart. 0 when no warning runs or waits to go on.
    private int _warningLeft;

    /// <summary>Countdown to the next storm in game minutes of the hours 8 to 23.</summary>
#pragma warning disable CA1051 // The storm system sets it directly after a storm.
    public float SandstormTimer;
#pragma warning restore CA1051

    public DateTime NowGameTime { get; set; }

    protected override void OnInit()
    {
        _userDataSystem = this.GetSystem<UserDataSystem>();
        _windstormSaveModel = this.GetModel<WindstormSaveModel>()!;
        SandstormTimer = _windstormSaveModel.Data.windstormCountDown;
        // A warning that was running is stored as the seconds it had left below zero: overdue, so it comes again at
        // once, and goes on from there.
        if (SandstormTimer < 0) _warningLeft = (int)MathF.Ceiling(-SandstormTimer);
        // The value of a game stopped during a warning by a writer that keeps no countdown, and also the value that
        // stays once the last storm stage is past: with a stage still to come, the announced storm is due now.
        else if (SandstormTimer >= StormPending && WindstormSystem.NextStage(StormStages(), _userDataSystem.GetGameLevel()) is not null) SandstormTimer = 0;
        NowGameTime = _userDataSystem.GetGameTime();
        ChangeOfHour();
        RegisterUpdate();
    }

    public TimeType GetNowTimeType() => _nowTimeType;

    public bool IsDaytimeTime() => NowGameTime.Hour is >= G.GameTimeConst.DaytimeStart and < G.GameTimeConst.DaytimeEnd;
    public bool IsDuskTime() => NowGameTime.Hour is >= G.GameTimeConst.DuskStart and < G.GameTimeConst.DuskEnd;
    public bool IsNightTime() => NowGameTime.Hour is >= G.GameTimeConst.NightStart and < G.GameTimeConst.NightEnd;
    public bool IsNightOffTime() => NowGameTime.Hour is >= G.GameTimeConst.NightOffStart and < G.GameTimeConst.NightOffEnd;
    public bool IsDawnOffTime() => NowGameTime.Hour is >= G.GameTimeConst.DawnOffStart and < G.GameTimeConst.DawnOffEnd;

    public bool CanGoToToilet() => _toiletRoomTimer <= 0 && !IsNightOffTime() && !IsDawnOffTime();

    public void Test_SetTime(int h, int m, int s) => NowGameTime = new DateTime(1, 1, 1, h, m, s);

    public void Ads_ChangeNightToDay()
    {
    }

    /// <summary>The per-frame step: at most one game minute passes per frame, the remainder carries over.</summary>
    public void UpDateTime(float deltaTime)
    {
        _passTimeTimer += deltaTime;
        if (_passTimeTimer < _gameOneMinuteToRealSecond) return;
        _passTimeTimer -= _gameOneMinuteToRealSecond;
        var next = NowGameTime.AddMinutes(1);
        if (next.Day != NowGameTime.Day) _userDataSystem.AddGamePassDay(1);
        var hourChanged = next.Hour != NowGameTime.Hour;
        NowGameTime = next;
        _userDataSystem.SetGameTime(next);
        if (hourChanged) ChangeOfHour();
        ChangeOfMinute();
    }

    private void RegisterUpdate()
    {
        var main = GameMain.Instance;
        if (main != null) main.GameMainEvent_Update += () => UpDateTime(Engine.Core.Host.Current.Time.DeltaTime);
    }

    private void ChangeOfHour()
    {
        CheckNowTimeType();
        if (NowGameTime.Hour == G.GameTimeConst.DaytimeStart)
        {
            _toiletRoomTimer = G.SpecialBehaviorTimeConst.ToiletRoomTimer;
            GetArchitecture().SendCommand(new StartWorkCmd());
            this.GetSystem<PlaneSystem>().GoodsPlaneReturn();
        }
        else if (NowGameTime.Hour == 0)
        {
            GetArchitecture().SendCommand(new StopWorkCmd());
            this.GetSystem<PlaneSystem>().GoodsPlaneFly();
        }
        StoreStormTimer();
    }

    /// <summary>
    /// The warning's length: the seconds a warning cut short by the game's end had left, at most
    /// <paramref name="full"/>; <paramref name="full"/> for a new warning.
    /// </summary>
    public int WarningSeconds(int full) => _warningLeft > 0 ? Math.Min(_warningLeft, full) : full;

    /// <summary>The storm warning has <paramref name="seconds"/> left (0 at its end); stored at once, so a kill loses none of it.</summary>
    public void SetWarningLeft(int seconds)
    {
        _warningLeft = Math.Max(seconds, 0);
        StoreStormTimer();
    }

    private void StoreStormTimer()
    {
        _windstormSaveModel.Data.windstormCountDown = _warningLeft > 0 ? -_warningLeft : SandstormTimer;
        _windstormSaveModel.Save();
    }

    private static IReadOnlyList<DisasterTriggerTemplate> StormStages() => DisasterTriggerTemplateData.Instance?.Lis() ?? [];

    private void CheckNowTimeType()
    {
        (_nowTimeType, _gameOneMinuteToRealSecond) = NowGameTime.Hour switch
        {
            < G.GameTimeConst.NightOffEnd => (TimeType.NightOff, G.GameTimeConst.NightOffRealSecond),
            < G.GameTimeConst.DawnOffEnd => (TimeType.Dawn, G.GameTimeConst.DawnOffRealSecond),
            < G.GameTimeConst.DaytimeEnd => (TimeType.Daytime, G.GameTimeConst.DaytimeRealSecond),
            < G.GameTimeConst.DuskEnd => (TimeType.Dusk, G.GameTimeConst.DuskRealSecond),
            _ => (TimeType.Night, (float)G.GameTimeConst.NightRealSecond),
        };
    }

    private void ChangeOfMinute()
    {
        var awakeHours = IsDaytimeTime() || IsDuskTime() || IsNightTime();
        if (awakeHours)
        {
            _toiletRoomTimer -= _gameOneMinuteToRealSecond;
            SandstormTimer -= _gameOneMinuteToRealSecond;
        }
        if (SandstormTimer <= 0 && awakeHours)
        {
            SandstormTimer = StormPending;
            this.GetSystem<WindstormSystem>().WindstormCountDown();
        }
    }
}
