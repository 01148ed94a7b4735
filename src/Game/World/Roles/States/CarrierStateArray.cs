using Foundation.Architecture;
using Game.Core.Systems;
using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>
/// The carrying loop both carrier sets share: fetch an empty box or can at the console slot, carry it to a workplace
/// position, work there, carry the harvest back to the console, process it, carry the product to the put-down point,
/// put it down and start over; bed from midnight, the way out when the contract ends.
/// Rules for subclasses:
/// - <see cref="BaseStaffStateArray.CreatWorkingState"/> creates <see cref="BaseStaffStateArray.Working"/>, calls
///   <see cref="CreatLoopStates"/> and creates <see cref="AbstractStateArray.Waiting"/> and the set's own states.
/// - <see cref="CreatStateCondition"/> calls the base first, then <see cref="CreatWorkplaceLists"/>, then gives its own
///   states their lists; it may replace the list of <see cref="_gotoGetBox"/>.
/// </summary>
public abstract class CarrierStateArray : CanToiletingStateArray
{
    public AbstractMoveState _gotoGetBox { get; protected set; } = null!;
    public AbstractMoveState _runToGetBox { get; protected set; } = null!;
    public AbstractDoingState _getBox { get; protected set; } = null!;
    public AbstractMoveState _gotoProcessProduct { get; protected set; } = null!;
    public AbstractDoingState _processProduct { get; protected set; } = null!;
    public AbstractMoveState _gotoPuDownProduct { get; protected set; } = null!;
    public AbstractDoingState _putDown { get; protected set; } = null!;

    protected void CreatLoopStates()
    {
        _gotoGetBox = new GotoGetBoxState();
        _runToGetBox = new RunToGetBoxState();
        _getBox = new GetBoxState();
        _gotoProcessProduct = new GotoProcessProductState();
        _processProduct = new ProcessProductState();
        _gotoPuDownProduct = new GotoPutDownProductState();
        _putDown = new PutDownState();
    }

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        var leave = RoleBehaviorTarget.GoToLeavePos;
        Idle.CreatChangeConditions(
            TargetIs(leave, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.RunToWork, _runToGetBox),
            TargetIs(RoleBehaviorTarget.GoToWork, _gotoGetBox),
            TargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            TargetIs(RoleBehaviorTarget.RunToBed, RunToBed));
        // The toilet before the finished work: the urge marks the work finished as it sends the role off.
        Working.AddChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToToilet, GotoToilet),
            Finished(_gotoProcessProduct));
        Sleeping.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToWork, Getup),
            TargetIs(leave, Getup));
        Getup.CreatChangeConditions(Finished(_gotoGetBox));
        _gotoGetBox.CreatChangeConditions(Arrived(_getBox), TargetIs(leave, GotoLeavePlanePos));
        _runToGetBox.CreatChangeConditions(Arrived(_getBox), TargetIs(leave, GotoLeavePlanePos));
        _getBox.CreatChangeConditions(Finished(GotoWork), TargetIs(leave, GotoLeavePlanePos));
        _gotoProcessProduct.AddChangeConditions(Arrived(_processProduct), TargetIs(leave, GotoLeavePlanePos));
        _processProduct.AddChangeConditions(Finished(_gotoPuDownProduct), TargetIs(leave, GotoLeavePlanePos));
        _gotoPuDownProduct.AddChangeConditions(
            TargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            Arrived(_putDown),
            TargetIs(leave, GotoLeavePlanePos));
        _putDown.AddChangeConditions(
            FinishedAndTargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            Finished(_gotoGetBox),
            TargetIs(leave, GotoLeavePlanePos));
    }

    /// <summary>
    /// The walk to the workplace, its line and the storm's wait. In the walk a full workplace comes first: the carrier
    /// still stands where it took its box, which counts as arrived. Then arrival, leaving, bed, and last the storm's
    /// block of <paramref name="what"/>, which sends it to wait until the block is gone and it can go on with
    /// <paramref name="resume"/>.
    /// </summary>
    protected void CreatWorkplaceLists(AbstractState line, string what, Func<AbstractFsmRole, bool> blocked, AbstractState resume)
    {
        var leave = RoleBehaviorTarget.GoToLeavePos;
        var waiting = Waiting ?? throw new InvalidOperationException("A carrier set creates its Waiting state.");
        GotoWork.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.Queue, line),
            Arrived(Working),
            TargetIs(leave, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.GoToBed, GotoBed),
            new StateChangeCondition(waiting, blocked, what + " blocked"));
        line.CreatChangeConditions(TargetIs(leave, GotoLeavePlanePos), Finished(GotoWork));
        waiting.CreatChangeConditions(
            new StateChangeCondition(resume, role => !blocked(role), what + " not blocked"),
            TargetIs(leave, GotoLeavePlanePos));
    }

    /// <summary>Asleep in bed from 00:00 to 07:59, else on the way to fetch a box.</summary>
    public override AbstractState GetStartState() =>
        this.GetSystem<TimeSystem>().GetNowTimeType() is TimeType.NightOff or TimeType.Dawn ? Sleeping : _gotoGetBox;
}
