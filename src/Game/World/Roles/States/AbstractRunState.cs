namespace Game.World.Roles.States;

/// <summary>
/// A run to a place over every area: to work or bed just off the plane, and out to the plane.
/// Rules for subclasses:
/// - Only write the target; animation, speed and mask are the run's.
/// </summary>
public abstract class AbstractRunState : AbstractMoveState
{
    public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Run, 1);

    public override void SetMoveSpeed(AbstractFsmRole role)
    {
        MoveSpeed = AbstractFsmRoleData.RunSpeed;
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }
}
