using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Systems;
using Game.World.View;

namespace Game.UI;

/// <summary>
/// The developer's cheat panel: fill or empty the wallet, run the game five times as fast and tune the camera's zoom
/// speed. Nothing in the game opens it, and a release build leaves its cheats unbound, so only its mask (which closes
/// it) works there.
/// </summary>
public sealed class UITestPanel : BasePanel
{
    public const float FastTimeScale = 5f;

    /// <summary>Where the camera tuning's fields sit below the panel.</summary>
    public const string ItemPath = "Conten/Item/";

#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public Button? MaskBtn;
    public InputField? MoneyValueInput;
    public Button? MoneyBtn;
    public Button? GemBtn;
    public Button? TimeAdd;
    public Button? TimeSub;
    public Button? MedalBtn;
    public Button? UnlockWorkerBtn;
    public InputField? IDInput;
    public InputField? CountInput;
    public Button? ChipBtn;
    public Button? ActivityBtn;
    public Button? SkipGuideBtn;
    public Button? SpeedBtn;
    public Button? LevelBtn;
    public Button? taskBtn;
    public Button? exp;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        MaskBtn?.OnClick.AddListener(CloseSelf);
#if DEBUG
        MoneyBtn?.OnClick.AddListener(FullMoney);
        GemBtn?.OnClick.AddListener(PoolMoney);
        TimeAdd?.OnClick.AddListener(TimeSpeedUp);
        TimeSub?.OnClick.AddListener(TimeSpeedSub);
        InitRange();
        Transform.Find(ItemPath + "rangeA/Submit")?.Entity.GetComponent<Button>()?.OnClick.AddListener(OnClickSubmit);
#endif
    }

    /// <summary>The camera's zoom-speed tuning in the fields: the size range, the velocity range and the speed.</summary>
    public void InitRange()
    {
        var camera = CameraController.Instance;
        if (camera == null) return;
        Show("rangeA", camera.SpeedSizeRange.X);
        Show("rangeB", camera.SpeedSizeRange.Y);
        Show("VolocityA", camera.SpeedVelocity.X);
        Show("VolocityB", camera.SpeedVelocity.Y);
        Show("Speed", camera.Speed.X);
    }

    /// <summary>The fields back into the camera's tuning; a field that is no number leaves its value as it was.</summary>
    public void OnClickSubmit()
    {
        var camera = CameraController.Instance;
        if (camera == null) return;
        camera.SpeedSizeRange = new Vector2(Read("rangeA", camera.SpeedSizeRange.X), Read("rangeB", camera.SpeedSizeRange.Y));
        camera.SpeedVelocity = new Vector2(Read("VolocityA", camera.SpeedVelocity.X), Read("VolocityB", camera.SpeedVelocity.Y));
        var speed = Read("Speed", camera.Speed.X);
        camera.Speed = new Vector2(speed, speed);
    }

    /// <summary>9,999,999 money, 99,999 gems and 9,999 power more.</summary>
    public void FullMoney()
    {
        var wallet = this.GetSystem<UserDataSystem>();
        wallet.AddCurrency(CurrencyType.Money, 9_999_999);
        wallet.AddCurrency(CurrencyType.Gem, 99_999);
        wallet.AddCurrency(CurrencyType.Power, 9_999);
    }

    /// <summary>Gems, money and power back to nothing, in that order.</summary>
    public void PoolMoney()
    {
        var wallet = this.GetSystem<UserDataSystem>();
        foreach (var type in new[] { CurrencyType.Gem, CurrencyType.Money, CurrencyType.Power })
            wallet.AddCurrency(type, -wallet.GetCurCurrency(type));
    }

    public void TimeSpeedUp() => Host.Current.Time.TimeScale = FastTimeScale;

    public void TimeSpeedSub() => Host.Current.Time.TimeScale = 1f;

    private InputField? Field(string name) => Transform.Find(ItemPath + name)?.Entity.GetComponent<InputField>();

    private void Show(string name, float value)
    {
        if (Field(name) is { } field) field.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private float Read(string name, float current)
    {
        var text = Field(name)?.Text;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        Log.Warning($"UITestPanel: \"{text}\" in {name} is not a number; it stays {current.ToString(CultureInfo.InvariantCulture)}.");
        return current;
    }
}
