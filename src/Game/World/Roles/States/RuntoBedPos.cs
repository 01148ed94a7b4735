namespace Game.World.Roles.States;

/// <summary>The run from the plane to bed when the plane lands at night.</summary>
public class RuntoBedPos : AbstractRunState
{
    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.BedApproach(role));
}
