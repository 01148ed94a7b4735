namespace Game.World.Roles.States;

/// <summary>The end of a staff member's life: it is marked, and its system removes it in its next pass.</summary>
public class DestroyState : AbstractState
{
    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.RoleData.NeedDestroy = true;
    }
}
