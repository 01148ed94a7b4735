using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Systems;

namespace Game.World.Rooms;

/// <summary>The boss's room: its table and cabinet earn the boss-room addition of every pay-out.</summary>
public class BossRoomController : BaseRoomController
{
    // Equipment id to its earning at its level.
    private readonly OrderedDictionary<int, float> _ticketAdditionDic = [];

    protected override void SetEquipTypeToPath()
    {
        MapEquipType(G.EquipmentType.BossTable, "ActiveRoot/Equip/BossTable", false);
        MapEquipType(G.EquipmentType.BossCabinet, "ActiveRoot/Equip/BossCabinet", false);
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType)
    {
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);
        _ticketAdditionDic[equipId] = EarningAt(equipData, level);
        ReCalculateAddition();
    }

    /// <summary>Sets the boss-room addition anew from every loaded equipment, as a whole number.</summary>
    public void ReCalculateAddition()
    {
        var sum = 0f;
        foreach (var earning in _ticketAdditionDic.Values) sum += earning;
        this.GetSystem<ProjectSystem>().SetBossRoomAddition((int)sum);
    }
}
