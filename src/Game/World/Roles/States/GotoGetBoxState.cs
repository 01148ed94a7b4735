namespace Game.World.Roles.States;

/// <summary>A carrier's walk back to its console slot to fetch the next box or can.</summary>
public class GotoGetBoxState : AbstractMoveState
{
    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.WorkSlot(role));
}
