using Game.Core.Systems;
using L = Game.Core.Constants.G.NavLayerConst;

namespace Game.World.Roles.States;

/// <summary>The navigation areas staff walks may use, built afresh before every path query.</summary>
internal static class StaffAreas
{
    /// <summary>The walkable ground and its shortcuts.</summary>
    public const int Ground = L.Walkable | L.Shortcut;

    /// <summary>
    /// The ground, the quarters of the role's own theatre room, <paramref name="extra"/> and the greenhouse doors open
    /// now. A role of no theatre room may cross every area: added to "all areas" the other bits would clear it.
    /// </summary>
    public static int OwnRoom(AbstractFsmRole role, int extra = 0)
    {
        var bit = WindstormSystem.RoomNavBit(role.GetRoomId());
        return bit == 0 ? Engine.Navigation.NavMesh.AllAreas : Ground | bit | extra | WindstormSystem.GetGotoForcingHouseNavLayer();
    }

    /// <summary>The ground and the greenhouse doors open now.</summary>
    public static int GroundAndOpenDoors() => Ground | WindstormSystem.GetGotoForcingHouseNavLayer();
}
