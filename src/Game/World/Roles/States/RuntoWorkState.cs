namespace Game.World.Roles.States;

/// <summary>An in-room worker's run from the plane to its work slot.</summary>
public class RuntoWorkState : AbstractRunState
{
    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.WorkSlot(role));
}
