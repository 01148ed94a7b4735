using Game.Core.Constants;
using Game.World.Rooms;
using L = Game.Core.Constants.G.NavLayerConst;

namespace Game.World.Roles.States;

/// <summary>The navigation areas staff walks may use, built afresh before every path query.</summary>
internal static class StaffAreas
{
    /// <summary>The walkable ground and its shortcuts.</summary>
    public const int Ground = L.Walkable | L.Shortcut;

    /// <summary>
    /// The ground, the quarters of the role's own theatre room, <paramref name="extra"/> and the greenhouse doors open
    /// now. A role of no theatre room may cross every area.
    /// </summary>
    public static int OwnRoom(AbstractFsmRole role, int extra = 0)
    {
        var bit = RoomBit(role.GetRoomId());
        return bit == 0 ? NavAllAreas : Ground | bit | extra | OpenGreenhouseDoors();
    }

    /// <summary>The ground and the greenhouse doors open now.</summary>
    public static int GroundAndOpenDoors() => Ground | OpenGreenhouseDoors();

    /// <summary>The area of theatre room 104 to 108; 0 for any other room.</summary>
    public static int RoomBit(int roomId) => roomId is >= 104 and <= 108 ? L.Room1 << (roomId - 104) : 0;

    /// <summary>The door areas of the greenhouse whose storm barrier is down.</summary>
    public static int OpenGreenhouseDoors()
    {
        var greenhouse = ForcingHouseController.Instance;
        var mask = 0;
        if (greenhouse?.barrier1 is not { } b1 || !b1.ActiveInHierarchy) mask |= L.Door1;
        if (greenhouse?.barrier2 is not { } b2 || !b2.ActiveInHierarchy) mask |= L.Door2;
        return mask;
    }

    private const int NavAllAreas = Engine.Navigation.NavMesh.AllAreas;
}
