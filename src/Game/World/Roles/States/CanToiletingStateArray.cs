using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>
/// The staff set with the toilet visit, the base of every concrete staff set: the run to a free toilet, the line when
/// none is free, and the visit, after which the role goes back to work, to bed or away.
/// Rules for subclasses:
/// - Lead a state with the toilet check on to <see cref="GotoToilet"/> when the target becomes GoToToilet.
/// </summary>
public abstract class CanToiletingStateArray : BaseStaffStateArray
{
    public AbstractMoveState GotoToilet { get; protected set; } = null!;
    public AbstractMoveState _gotoToiletQueue { get; protected set; } = null!;
    public AbstractDoingState _toileting { get; protected set; } = null!;

    protected override void CreatState()
    {
        base.CreatState();
        GotoToilet = new GotoToiletPos();
        _gotoToiletQueue = new GotoToiletQueueState();
        _toileting = new ToiletingState();
    }

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        // On the way and in the line neither bed nor leaving is looked at: the visit comes first.
        GotoToilet.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.Queue, _gotoToiletQueue),
            Arrived(_toileting));
        _gotoToiletQueue.CreatChangeConditions(Finished(GotoToilet));
        _toileting.CreatChangeConditions(
            FinishedAndTargetIsNot(RoleBehaviorTarget.GoToBed, GotoWork),
            FinishedAndTargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.LeavePlaneArrive, GotoLeavePos));
    }
}
