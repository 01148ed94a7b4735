namespace Game.Core;

/// <summary>Wallet currencies (stored as int). Exp is no balance, only the icon kind of a flying reward.</summary>
public enum CurrencyType
{
    Money = 0,
    Gem = 1,
    Power = 2,
    Exp = 9,
}
