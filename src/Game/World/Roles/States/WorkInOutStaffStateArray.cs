using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// The set of staff who carry between their theatre room and its greenhouse chunk. While a storm blocks both
/// greenhouse doors a carrier on its way there waits; one that finds every position of the chunk taken waits in the
/// chunk's line.
/// </summary>
public class WorkInOutStaffStateArray : CarrierStateArray
{
    /// <summary>The chunk's line, when every position is taken.</summary>
    public AbstractMoveState _gotoForcingWorkPos { get; protected set; } = null!;

    protected override void CreatWorkingState()
    {
        Working = new ForingWorkState();
        CreatLoopStates();
        Waiting = new WaitingForingState();
        _gotoForcingWorkPos = new GotoForcingWorkPosState();
    }

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        CreatWorkplaceLists(_gotoForcingWorkPos, "greenhouse", static _ => GreenhouseBlocked(), _gotoGetBox);
    }

    /// <summary>Both door barriers are up; a scene without a greenhouse blocks nobody.</summary>
    private static bool GreenhouseBlocked() => ForcingHouseController.Instance?.IsBlocking() ?? false;
}
