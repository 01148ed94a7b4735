using Foundation.Architecture;
using Game.Core.Events;
using Game.Core.Systems;

namespace Game.Core.Commands;

/// <summary>
/// Raises a piece of equipment one level for its price in its currency and in Power, all or nothing: nothing changes
/// when either balance falls short. The room gains its experience, the Power the level gives is added, and the room's
/// controller shows the new model.
/// </summary>
public sealed class RoomEquipUpgradeCmd(int roomId, int equipId, int equipLevel, int needMoney, int needPower, int getPower, int getExp,
    CurrencyType currencyType) : AbstractCommand
{
#pragma warning disable CA1051 // Public, as the room panel reads what it sent.
    public int _RoomId = roomId;
    public int _EquipId = equipId;
    public int _EquipLevel = equipLevel;
    public int _NeedMoney = needMoney;
    public int _NeedPower = needPower;
    /// <summary>Not read: the room's experience comes from the equipment table.</summary>
    public int _GetExp = getExp;
    public int _GetPower = getPower;
    public CurrencyType currencyType = currencyType;
#pragma warning restore CA1051

    protected override void OnExecute()
    {
        var wallet = this.GetSystem<UserDataSystem>();
        if (!wallet.TryUseCurrencies(currencyType, _NeedMoney, CurrencyType.Power, _NeedPower)) return;
        this.GetSystem<RoomSystem>().SetRoomEquipLevel(_RoomId, _EquipId, _EquipLevel);
        wallet.AddCurrency(CurrencyType.Power, _GetPower);
        this.SendEvent(new RoomEquipUpgradeEvents { RoomId = _RoomId, EquipId = _EquipId });
    }
}
