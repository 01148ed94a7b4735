using Game.Core.Systems;

namespace Game.World.Roles.States;

/// <summary>The boss at its desk, waiting for a dig job.</summary>
public class BossIdleState : BaseIdleState
{
    // Replaces the staff idle's enter: the finished and toilet flags stay as they are.
    public override void OnEnterState(AbstractFsmRole role)
    {
        role.PlayAnim(RoleAnimName.InRoomWork, 1);
        // A job handed out in the frame the boss reached its seat has already left the storm's pending lists; cleared
        // here it would be lost until the next start. Kept, it takes the boss out again in the next frame.
        if (!BossSystem.IsDigJob(role.GetRoleBehaviorTarget())) role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
    }
}
