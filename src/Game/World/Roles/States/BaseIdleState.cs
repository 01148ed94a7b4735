namespace Game.World.Roles.States;

/// <summary>A staff member standing idle: it waits for a target.</summary>
public class BaseIdleState : AbstractState
{
    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.PlayAnim(RoleAnimName.Idle, 1);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
    }
}
