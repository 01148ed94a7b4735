using Game.World.Rooms;
using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>
/// The set of staff who carry between their theatre room and the oil field: the field's line when every position is
/// taken, a wait while a storm blocks the carrier's own room, and the accident: trapped outdoors by a storm until the
/// boss lays it in its bed, where it recovers.
/// </summary>
public class WorkInOutOilStaffStateArray : CarrierStateArray
{
    /// <summary>The oil field's line.</summary>
    public AbstractMoveState _gotoOilQueue { get; protected set; } = null!;

    /// <summary>Recovery in bed after a rescue.</summary>
    public AbstractDoingState _recover { get; protected set; } = null!;

    protected override void CreatWorkingState()
    {
        Working = new OilWorkState();
        CreatLoopStates();
        _gotoOilQueue = new GotoOilQueueState();
        Waiting = new WaitingState();
        Accident = new AccidentState();
        _recover = new RecoverState();
    }

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        var leave = RoleBehaviorTarget.GoToLeavePos;
        CreatWorkplaceLists(_gotoOilQueue, "room", RoomBlocked, GotoWork);
        // Rescued while leaving or while the plane waited: straight out without a box.
        _gotoGetBox.CreatChangeConditions(
            TargetIs(RoleBehaviorTarget.OnTheBedAndLeave, GotoLeavePlanePos),
            TargetIs(RoleBehaviorTarget.OnTheBedAndArrive, GotoLeavePos),
            Arrived(_getBox),
            TargetIs(leave, GotoLeavePlanePos));
        // Trapped, only the boss's laying it in bed counts.
        Accident!.AddChangeConditions(
            TargetIs(RoleBehaviorTarget.OnTheBed, _recover),
            TargetIs(RoleBehaviorTarget.OnTheBedAndArrive, _recover),
            TargetIs(RoleBehaviorTarget.OnTheBedAndLeave, _recover));
        _recover.AddChangeConditions(
            TargetIs(RoleBehaviorTarget.OnTheBedAndLeave, Getup),
            TargetIs(RoleBehaviorTarget.OnTheBedAndArrive, Getup),
            TargetIs(leave, Getup),
            FinishedAndTargetIs(RoleBehaviorTarget.GoToBed, Sleeping),
            FinishedAndTargetIsNot(RoleBehaviorTarget.GoToBed, Getup));
    }

    /// <summary>The barrier of the carrier's own theatre room is up; a room id that names none blocks nothing.</summary>
    private static bool RoomBlocked(AbstractFsmRole role) =>
        RoomListController.FindRoom<ProjectRoomController>(role.GetRoomId())?.IsBlocking() ?? false;
}
