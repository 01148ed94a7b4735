using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss runs to where it digs out the trapped worker of its job, at the head of the worker's distress slot.</summary>
public class GotoDigRoleState : BossJobWalkState
{
    public override void SetTargetPos(AbstractFsmRole role)
    {
        var worker = BossJob.Worker(role);
        role.SetTargetPos(BossJob.Registry.GetRescuePos(worker.GetRoomId(), worker.FsmData.DistressIndex));
    }
}
