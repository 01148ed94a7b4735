using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>
/// The state set every staff member's set builds on: the daily routine of work and sleep and the way out of the base.
/// Rules for subclasses:
/// - <see cref="CreatWorkingState"/> creates <see cref="Working"/> and every further state of the concrete set; it runs
///   at the end of this set's <see cref="CreatState"/>, so the routine's states exist by then.
/// </summary>
public abstract class BaseStaffStateArray : AbstractStateArray
{
    public AbstractMoveState GotoWork { get; protected set; } = null!;
    public AbstractMoveState _runToWork { get; protected set; } = null!;
    public AbstractMoveState GotoBed { get; protected set; } = null!;
    public AbstractMoveState RunToBed { get; protected set; } = null!;
    public AbstractDoingState Working { get; protected set; } = null!;
    public AbstractDoingState Sleeping { get; protected set; } = null!;
    public AbstractDoingState Getup { get; protected set; } = null!;
    public AbstractMoveState GotoLeavePlanePos { get; protected set; } = null!;
    public AbstractMoveState GotoLeavePos { get; protected set; } = null!;
    public AbstractState _destroy { get; protected set; } = null!;

    protected override void CreatState()
    {
        base.CreatState();
        Idle = new BaseIdleState();
        GotoWork = new GotoWorkState();
        _runToWork = new RuntoWorkState();
        GotoBed = new GotoBedPos();
        RunToBed = new RuntoBedPos();
        Sleeping = new SleepingState();
        Getup = new GetupState();
        GotoLeavePlanePos = new BaseGotoLeavePlanePosState();
        _destroy = new DestroyState();
        GotoLeavePos = new GotoLeaveState();
        CreatWorkingState();
    }

    /// <summary>Creates <see cref="Working"/> and the concrete set's own states.</summary>
    protected abstract void CreatWorkingState();

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        Idle.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.RunToWork, _runToWork),
            TargetIs(RoleBehaviorTarget.GoToWork, GotoWork),
            TargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            TargetIs(RoleBehaviorTarget.RunToBed, RunToBed));
        _runToWork.CreatChangeConditions(
            Arrived(Working),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos));
        GotoWork.CreatChangeConditions(
            Arrived(Working),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos));
        Working.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos));
        GotoBed.CreatChangeConditions(
            Arrived(Sleeping),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.GoToWork, GotoWork));
        RunToBed.CreatChangeConditions(
            Arrived(Sleeping),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.GoToWork, GotoWork));
        Sleeping.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToWork, Getup),
            TargetIs(RoleBehaviorTarget.GoToLeavePos, Getup));
        Getup.CreatChangeConditions(Finished(GotoWork));
        GotoLeavePlanePos.CreatChangeConditions(Arrived(GotoLeavePos));
        GotoLeavePos.CreatChangeConditions(Arrived(_destroy));
        // The end of a staff member's life: no way out.
        _destroy.CreatChangeConditions();
    }

    public override AbstractState GetStartState() => Idle;
}
