namespace Game.World.Roles.States;

/// <summary>
/// The boss carries the rescued worker to its bed over every area. Picking it up gives its distress slot back at once,
/// so the slot is free before the bed is reached.
/// </summary>
public class GotoBedPosState : AbstractMoveState
{
    public GotoBedPosState() => RetryFailedPathSeconds = 1f;

    public override void SetTargetPos(AbstractFsmRole role)
    {
        var worker = BossJob.Worker(role);
        worker.PlayAnim(RoleAnimName.Carried, 1);
        worker.Transform.SetParent(role.Transform);
        worker.Transform.SetPositionAndRotation(role.Transform.Position, role.Transform.Rotation);
        role.SetTargetPos(StaffPlaces.BedApproach(worker));
        BossJob.Registry.ReturnDistressPos(worker.GetRoomId(), worker.FsmData.DistressIndex);
    }

    public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.CarryingMove, 1);

    public override void SetMoveSpeed(AbstractFsmRole role)
    {
        MoveSpeed = AbstractFsmRoleData.CarryWalkSpeed;
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }
}
