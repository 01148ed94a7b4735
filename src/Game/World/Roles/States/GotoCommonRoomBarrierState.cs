using Engine.Core;
using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss runs to where it digs free greenhouse door 1 or 2; another door number leaves the target as it was.</summary>
public class GotoCommonRoomBarrierState : BossJobWalkState
{
    public override void SetTargetPos(AbstractFsmRole role)
    {
        var greenhouse = ForcingHouseController.Instance ?? throw new InvalidOperationException("The scene has no greenhouse.");
        Transform? place = role.GetRoomId() switch
        {
            WindstormSystem.Door1 => greenhouse.roomRescuePos1 ?? throw new InvalidOperationException("The greenhouse has no roomRescuePos1."),
            WindstormSystem.Door2 => greenhouse.roomRescuePos2 ?? throw new InvalidOperationException("The greenhouse has no roomRescuePos2."),
            _ => null,
        };
        if (place != null) role.SetTargetPos(place);
    }
}
