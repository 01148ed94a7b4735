using Game.Core.Config;
using Game.Core.Constants;

namespace Game.World.Rooms;

/// <summary>The power room: its generator and batteries only show their models; the power they give is the user data's.</summary>
public class PowerRoomController : BaseRoomController
{
    protected override void SetEquipTypeToPath()
    {
        MapEquipType(G.EquipmentType.Alternator, "ActiveRoot/Equip/Alternator", false);
        MapEquipType(G.EquipmentType.Battery, "ActiveRoot/Equip/Battery", true);
    }

    protected override void LoadModel(int equipId, int index, int level, RoomEquipTemplate equipData, RoomEventType eventType) =>
        InstantiateEquipModel(equipData, index, eventType == RoomEventType.EquipUpdate);
}
