using Game.Core.Systems;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// The oil field's line: the carrier walks to its place with its can and waits there holding it, until it is at the
/// head and a position is free. Leaving the state any other way (a dismissal) takes it out of the line too.
/// </summary>
public class GotoOilQueueState : AbstractQueueState
{
    public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = StaffAreas.Ground | WindstormSystem.RoomNavBit(role.GetRoomId());

    public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.CarryingMove, 1);

    public override void SetMoveSpeed(AbstractFsmRole role)
    {
        MoveSpeed = AbstractFsmRoleData.CarryWalkSpeed;
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }

    public override void SetQueueWaitAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.CarryIdle, 1);

    /// <summary>At the head with a position free: out of the line, and the set sends it to ask for the position.</summary>
    public override void QueueFished(AbstractFsmRole role)
    {
        if (role.GetQueueIndex() == 0 && OilFieldRoomController.Instance?.HasPos() == true)
        {
            role.SetStateFinished(true);
            LeaveLine(role);
            return;
        }
        // Waiting: the hold pose and the line's facing are taken again every frame.
        role.FsmData.QueuingIsMoving = true;
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        if (role.FsmData.QueueObj != null) LeaveLine(role);
    }

    /// <summary>Out of the line, and a Queue target with it.</summary>
    internal static void LeaveLine(AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (role.IsBehaviorTarget(RoleBehaviorTarget.Queue)) role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        d.QueueObj?.Dequeue(role.GetUid());
        d.QueueObj = null;
        d.QueuingIsMoving = false;
    }
}
