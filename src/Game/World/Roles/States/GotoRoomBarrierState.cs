using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss runs to where it digs away the barrier of the theatre room of its job.</summary>
public class GotoRoomBarrierState : BossJobWalkState
{
    public override void SetTargetPos(AbstractFsmRole role)
    {
        var room = RoomListController.FindRoom<ProjectRoomController>(role.GetRoomId())
            ?? throw new InvalidOperationException($"Room {role.GetRoomId()} of the boss's dig job is no theatre room.");
        role.SetTargetPos(room.roomRescuePos ?? throw new InvalidOperationException($"Room {room.curRoomKey} has no roomRescuePos."));
    }
}
