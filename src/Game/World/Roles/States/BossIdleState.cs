namespace Game.World.Roles.States;

/// <summary>The boss at its desk, waiting for a dig job.</summary>
public class BossIdleState : BaseIdleState
{
    // Replaces the staff idle's enter: the finished and toilet flags stay as they are.
    public override void OnEnterState(AbstractFsmRole role)
    {
        role.PlayAnim(RoleAnimName.InRoomWork, 1);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
    }
}
