namespace Game.World.Roles.States;

/// <summary>The toilet room's line: the role runs to its place, waits, and leaves it at the head once a toilet is free.</summary>
public class GotoToiletQueueState : AbstractQueueState
{
    public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Run, 1);

    public override void SetMoveSpeed(AbstractFsmRole role)
    {
        MoveSpeed = AbstractFsmRoleData.RunSpeed;
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }

    /// <summary>At the head with a toilet free: out of the line, and the set sends the role to ask for it.</summary>
    public override void QueueFished(AbstractFsmRole role)
    {
        if (role.GetQueueIndex() != 0 || !StaffPlaces.ToiletRoom.HasToiletPos()) return;
        var d = role.FsmData;
        d.StateFinished = true;
        d.QueuingIsMoving = false;
        if (role.IsBehaviorTarget(RoleBehaviorTarget.Queue)) role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        d.QueueObj?.Dequeue(role.GetUid());
    }
}
