using Engine.Core;
using Engine.UI.Controls;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Systems;

namespace Game.UI;

/// <summary>
/// The developer's cheat panel: fill or empty the wallet and run the game five times as fast. Nothing in the game opens
/// it, and a release build leaves its cheats unbound, so only its mask (which closes it) works there.
/// </summary>
public sealed class UITestPanel : BasePanel
{
    public const float FastTimeScale = 5f;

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
#endif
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
}
