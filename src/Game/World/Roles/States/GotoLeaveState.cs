namespace Game.World.Roles.States;

/// <summary>The run from the plane's waiting point to the leaving point, where the staff member's life ends.</summary>
public class GotoLeaveState : AbstractRunState
{
    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.Leave);
}
