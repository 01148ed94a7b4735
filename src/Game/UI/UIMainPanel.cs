using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>
/// The top bar, open for the whole game scene: money, gems and power counting to each new balance, the game clock with
/// its day or night icon, the game level with its level-up effect, the earnings per 30 s, and before each windstorm a
/// countdown box that ends in the screen-darkening storm effect and the storm itself.
/// </summary>
public sealed class UIMainPanel : BasePanel
{
    public const string MoneyTweenId = "Main_Money";
    public const string GemTweenId = "Main_Gem";
    public const string PowerTweenId = "Main_Power";

    /// <summary>Seconds a balance takes to count to its new value.</summary>
    public const float CountDuration = 0.5f;

    /// <summary>Seconds the level-up effect shows the level before.</summary>
    public const float LevelEffectSeconds = 1.5f;

    /// <summary>The countdown box slides between these local x positions.</summary>
    public const float StormBoxShownX = 0f;
    public const float StormBoxHiddenX = -420f;
    public const float StormBoxSlideSeconds = 0.7f;

    /// <summary>The warning shows from this many seconds left.</summary>
    public const int StormWarningSeconds = 60;

#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Button? goldenFingerBtn;
    public MyText? moneyText;
    public MyText? gemText;
    public MyText? powerText;
    public MyText? timeText;
    public Button? powerAddBtn;
    public Entity? warningPic;
    public Entity? iconDay;
    public Entity? iconNight;
    public MyText? gameLevelText;
    public MyText? earningText;
    public Transform? windstormEffectRoot;
    public Transform? windstormCountDownRoot;
    public Entity? windstormWarning;
    public MyText? warningText;
    public Image? effectMask;
#pragma warning restore CA1051

    private bool _isNight;
    private int _windstormCountTime;
    private bool _countingDown;

    // The counters keep the number they show; the texts are only ever written.
    private readonly Counter money = new(MoneyTweenId);
    private readonly Counter gem = new(GemTweenId);
    private readonly Counter power = new(PowerTweenId);

    /// <summary>The game clock's hour is before 06:00.</summary>
    public bool IsNight => _isNight;

    /// <summary>Seconds left in the storm countdown.</summary>
    public int WindstormCountTime => _windstormCountTime;

    /// <summary>The storm countdown runs (it hears the per-second event).</summary>
    public bool IsCountingDown => _countingDown;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        InitTopInfo();
        this.RegisterEvent<GameLevelUpEffectEvent>(ShowUpgradeParticle).UnRegisterWhenEntityDestroyed(this);
        goldenFingerBtn?.OnClick.AddListener(OnDebugBtnClick);
        powerAddBtn?.OnClick.AddListener(OnClickPowerAddBtn);
    }

    /// <summary>The power button: the room panel shows the power room on its generator, the open one switching to it.</summary>
    public void OnClickPowerAddBtn()
    {
        var data = new RoomPanelData { roomId = UIRoomPanel.PowerRoomId, equipmentId = UIRoomPanel.GeneratorId };
        if (this.GetSystem<UISystem>().GetPanel<UIRoomPanel>() is { } open) open.OnInit(data);
        else this.SendCommand(new OpenUIRoomPanelCmd(data.roomId, data.equipmentId));
    }

    public void InitTopInfo()
    {
        var user = this.GetModel<UserModel>()!;
        money.Bind(user.Money, moneyText, this);
        gem.Bind(user.Gem, gemText, this);
        power.Bind(user.Power, powerText, this);
        user.GameLevel.RegisterWithInitValue(ShowLevel).UnRegisterWhenEntityDestroyed(this);
        user.GameTime.RegisterWithInitValue(ShowTime).UnRegisterWhenEntityDestroyed(this);
        this.GetSystem<ProjectSystem>().AllEarning.RegisterWithInitValue(ShowEarning).UnRegisterWhenEntityDestroyed(this);
    }

    /// <summary>The level-up effect: one experience icon flies up, and the level before stays shown for 1.5 s.</summary>
    public void ShowUpgradeParticle(GameLevelUpEffectEvent e)
    {
        GetArchitecture().SendEvent(new ShowFlyEffectEvent { CurrencyType = CurrencyType.Exp, Count = 1, Trans = e.FlyTrans });
        var level = this.GetSystem<UserDataSystem>().GetGameLevel();
        ShowLevel(level - 1);
        this.GetSystem<TimerSystem>().AddDelayTask(LevelEffectSeconds, () =>
        {
            if (this != null) ShowLevel(level);
        }, busyRun: false);
    }

    public void OnDebugBtnClick()
    {
    }

    /// <summary>The storm is coming: the countdown box slides in and counts the chosen storm row's warning time down.</summary>
    public void WindstormStartCountDown()
    {
        var row = ChooseStormRow(DisasterTriggerTemplateData.Instance?.Lis() ?? [], this.GetSystem<UserDataSystem>().GetGameLevel());
        if (row is null)
        {
            Log.Error("UIMainPanel: DisasterTriggerTemplateData has no row; the storm warning is skipped.");
            return;
        }
        windstormCountDownRoot?.TweenLocalMoveX(StormBoxShownX, StormBoxSlideSeconds);
        var clock = this.GetSystem<TimeSystem>();
        _windstormCountTime = clock.WarningSeconds(row.CountDown);
        clock.SetWarningLeft(_windstormCountTime);
        SetText(warningText, CountdownText.HoursMinutesSeconds(_windstormCountTime));
        Subscribe(true);
    }

    /// <summary>The last row, in table order, whose level the player has reached; the first row when none has been.</summary>
    public static DisasterTriggerTemplate? ChooseStormRow(IReadOnlyList<DisasterTriggerTemplate> rows, int gameLevel)
    {
        if (rows.Count == 0) return null;
        var chosen = rows[0];
        for (var i = 1; i < rows.Count; i++)
            if (gameLevel >= rows[i].PlayLevel) chosen = rows[i];
        return chosen;
    }

    /// <summary>One second of the storm countdown; at zero the storm starts.</summary>
    public void RefreshWindstormCountDown()
    {
        _windstormCountTime--;
        if (_windstormCountTime <= 0)
        {
            // A warning time of zero in the table must still end, not count on below zero.
            _windstormCountTime = 0;
            Subscribe(false);
            PlayWindstormEffect();
            windstormCountDownRoot?.TweenLocalMoveX(StormBoxHiddenX, StormBoxSlideSeconds);
            this.GetSystem<WindstormSystem>().CreatWindstorm();
        }
        windstormWarning?.SetActiveFast(_windstormCountTime <= StormWarningSeconds);
        if (_windstormCountTime <= 0) return;
        this.GetSystem<TimeSystem>().SetWarningLeft(_windstormCountTime);
        SetText(warningText, CountdownText.MinutesSeconds(_windstormCountTime));
    }

    /// <summary>The screen darkens from 4 s for 1 s, clears from 6 s over 1.8 s; the storm's particles blow for 5 s.</summary>
    public void PlayWindstormEffect()
    {
        if (effectMask != null)
        {
            var mask = effectMask;
            mask.Entity.SetActive(true);
            GameUtil.DelayCall(G.WindstormUIEffectTime.StartDelay, () => mask.TweenColor(Color.Black, G.WindstormUIEffectTime.BeBlack))
                .SetTarget(mask);
            var clearAt = G.WindstormUIEffectTime.StartDelay + G.WindstormUIEffectTime.BeBlack + G.WindstormUIEffectTime.DuringBlack;
            GameUtil.DelayCall(clearAt, () => mask.TweenColor(Color.Clear, G.WindstormUIEffectTime.BeWhite)
                    .OnComplete(() => mask.Entity.SetActive(false)))
                .SetTarget(mask);
        }
        GameUtil.LoadParticlesBlueprintSuicide("Windstorm", windstormEffectRoot, G.WindstormUIEffectTime.EffectDuringTime);
    }

    // Only a running countdown has anything to end; looking the driver up otherwise could make one as the scene goes.
    protected override void OnDestroy()
    {
        if (_countingDown) Subscribe(false);
    }

    private void Subscribe(bool on)
    {
        var main = GameMain.Instance;
        if (main == null) return;
        main.GameMainEvent_Second -= RefreshWindstormCountDown;
        if (on) main.GameMainEvent_Second += RefreshWindstormCountDown;
        _countingDown = on;
    }

    private void ShowLevel(int level) => SetText(gameLevelText, level.ToString(CultureInfo.InvariantCulture));

    private void ShowTime(DateTime time)
    {
        SetText(timeText, time.ToString("HH:mm", CultureInfo.InvariantCulture));
        _isNight = time.Hour is >= 0 and < 6;
        iconNight?.SetActiveFast(_isNight);
        iconDay?.SetActiveFast(!_isNight);
    }

    private void ShowEarning(float earning) =>
        SetText(earningText, earning.ToString(CultureInfo.InvariantCulture) + "/<size=27>30s</size>");

    private static void SetText(MyText? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>One balance on the bar: a change stops the running count where it is and counts on from there.</summary>
    private sealed class Counter(string tweenId)
    {
        private MyText? text;
        private long shown;

        public void Bind(BindableProperty<long> balance, MyText? label, Component owner)
        {
            text = label;
            Show(balance.Value);
            balance.Register(CountTo).UnRegisterWhenEntityDestroyed(owner);
        }

        private void CountTo(long value)
        {
            Tweening.Kill(tweenId);
            Tweening.To(() => shown, Show, value, CountDuration).SetId(tweenId).SetTarget(text);
        }

        private void Show(long value)
        {
            shown = value;
            SetText(text, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
