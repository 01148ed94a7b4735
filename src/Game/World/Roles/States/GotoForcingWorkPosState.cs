namespace Game.World.Roles.States;

/// <summary>
/// The line of the greenhouse chunk of the carrier's room, joined when every position there is taken: the carrier waits
/// at its place until it is at the head and a position is free. Leaving the state any other way takes it out of the
/// line too, so the line never keeps a member that has gone.
/// </summary>
public class GotoForcingWorkPosState : AbstractQueueState
{
    public override void QueueFished(AbstractFsmRole role)
    {
        if (role.GetQueueIndex() == 0 && StaffPlaces.Chunk(role)?.HasPos() == true)
        {
            role.SetStateFinished(true);
            // Only the Queue target goes: a bed or leave target given meanwhile must still be seen.
            GotoOilQueueState.LeaveLine(role);
            return;
        }
        role.FsmData.QueuingIsMoving = true;
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        if (role.FsmData.QueueObj != null) GotoOilQueueState.LeaveLine(role);
    }
}
