using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.World.Roles;

/// <summary>The end of the boss's rescue of a trapped worker, for tests that need a worker rescued without the boss.</summary>
public static class Rescue
{
    /// <summary>
    /// What the boss's dig and put-down leave behind: the worker is being dug, off its distress slot, lying on its bed
    /// in the sleeping pose, with the on-the-bed target its target then calls for.
    /// </summary>
    public static void LayInBed(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var d = role.FsmData;
        d.IsDig = true;
        RoomListController.Instance!.ReturnDistressPos(d.RoomId, d.DistressIndex);
        role.InitRolePos(RoomListController.FindRoom<ProjectRoomController>(d.RoomId)!.GetSleepLiePos(d.SleepPosIndex));
        role.PlayAnim(RoleAnimName.Sleep1, 1);
        d.BehaviorTarget = PutDownHurtRoleState.OnTheBedTarget(d.BehaviorTarget);
    }
}
