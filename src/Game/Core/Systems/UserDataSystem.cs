using Engine.Core;
using Foundation.Architecture;
using Game.Core.Models;

namespace Game.Core.Systems;

public interface IUserDataSystem : ISystem
{
    long GetCurCurrency(CurrencyType type);

    bool TryUseCurrency(CurrencyType type, long num);

    long AddCurrency(CurrencyType type, long num);

    void UpgradeGameLevel();
}

/// <summary>The wallet (Money, Gem, Power) and the keeper of the game level, over the user model.</summary>
public class UserDataSystem : AbstractSystem, IUserDataSystem
{
    private UserModel _model = null!;

    protected override void OnInit() => _model = this.GetModel<UserModel>()!;

    public virtual long GetCurCurrency(CurrencyType type) => Balance(type)?.Value ?? 0;

    /// <summary>Spends an amount; refuses (with an error log) a negative amount or one above the balance.</summary>
    public virtual bool TryUseCurrency(CurrencyType type, long num)
    {
        if (num == 0) return true;
        if (num < 0)
        {
            Log.Error($"A spend of a negative amount is refused: {type} {num}");
            return false;
        }
        if (GetCurCurrency(type) < num)
        {
            Log.Error("消耗货币失败CurrencyType：" + type + " " + num);
            return false;
        }
        SetCurrency(type, -num);
        if (type == CurrencyType.Power) _model.UsedPower.Value += num;
        _model.Save();
        return true;
    }

    /// <summary>
    /// Spends two amounts together, all or nothing: both are spent only when every balance covers its share (amounts
    /// of one kind are summed); otherwise nothing is spent and the error of the first short balance is logged.
    /// </summary>
    public virtual bool TryUseCurrencies(CurrencyType first, long firstNum, CurrencyType second, long secondNum)
    {
        if (firstNum < 0 || secondNum < 0)
        {
            Log.Error($"A spend of a negative amount is refused: {first} {firstNum}, {second} {secondNum}");
            return false;
        }
        var firstNeed = first == second ? firstNum + secondNum : firstNum;
        if (!Covers(first, firstNeed) || (first != second && !Covers(second, secondNum))) return false;
        return TryUseCurrency(first, firstNum) && TryUseCurrency(second, secondNum);
    }

    /// <summary>Adds to a balance; Gem and Power additions (and the no-balance kinds) are written at once.</summary>
    public virtual long AddCurrency(CurrencyType type, long num)
    {
        SetCurrency(type, num);
        if (type != CurrencyType.Money) _model.Save();
        return GetCurCurrency(type);
    }

    public virtual void UpgradeGameLevel() => _model.UpgradeGameLevel();

    public int GetGameLevel() => _model.GameLevel.Value;

    /// <summary>No avatar chosen yet.</summary>
    public bool IsNeedSelectPlayer() => string.IsNullOrEmpty(_model.PlayerRoleID);

    public DateTime GetGameTime() => _model.GameTime.Value;

    public void SetGameTime(DateTime nowTime) => _model.GameTime.Value = nowTime;

    public void AddGamePassDay(int passDay) => _model.GamePassDay += passDay;

    private bool Covers(CurrencyType type, long num)
    {
        if (num == 0 || GetCurCurrency(type) >= num) return true;
        Log.Error("消耗货币失败CurrencyType：" + type + " " + num);
        return false;
    }

    internal void SetCurrency(CurrencyType type, long num)
    {
        var balance = Balance(type);
        if (balance is not null) balance.Value += num;
    }

    private BindableProperty<long>? Balance(CurrencyType type) => type switch
    {
        CurrencyType.Money => _model.Money,
        CurrencyType.Gem => _model.Gem,
        CurrencyType.Power => _model.Power,
        _ => null,
    };
}
