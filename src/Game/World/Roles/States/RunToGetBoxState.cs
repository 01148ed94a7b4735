namespace Game.World.Roles.States;

/// <summary>A carrier's run from the plane to its console slot to fetch its first box or can.</summary>
public class RunToGetBoxState : AbstractRunState
{
    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.WorkSlot(role));
}
