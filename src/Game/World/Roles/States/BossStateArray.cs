using static Game.World.Roles.States.StateConditions;

namespace Game.World.Roles.States;

/// <summary>
/// The boss's set: it waits at its seat for the dig jobs the boss system hands out after a storm, and runs each as a
/// chain that nothing interrupts: a room barrier, a greenhouse door, or a trapped worker carried to its bed, each ending
/// on the way back to the seat, where the next job may call it away again.
/// </summary>
public class BossStateArray : AbstractStateArray
{
    private AbstractMoveState _gotoRoomBarrier = null!;
    private AbstractDoingState _digRoom = null!;
    private AbstractMoveState _gotoIdlePos = null!;
    private AbstractMoveState _gotoCommonBarrier = null!;
    private AbstractDoingState _digCommonRoom = null!;
    private AbstractMoveState _gotoDigRole = null!;
    private AbstractDoingState _digRole = null!;
    private AbstractMoveState _gotoBedPos = null!;
    private AbstractDoingState _putDownHurtRole = null!;

    /// <summary>Every state with its field name, for the table's tests and for reading a transition back.</summary>
    public IReadOnlyList<(string Name, AbstractState State)> States =>
    [
        (nameof(Idle), Idle), (nameof(_gotoIdlePos), _gotoIdlePos), (nameof(_gotoRoomBarrier), _gotoRoomBarrier),
        (nameof(_digRoom), _digRoom), (nameof(_gotoCommonBarrier), _gotoCommonBarrier), (nameof(_digCommonRoom), _digCommonRoom),
        (nameof(_gotoDigRole), _gotoDigRole), (nameof(_digRole), _digRole), (nameof(_gotoBedPos), _gotoBedPos),
        (nameof(_putDownHurtRole), _putDownHurtRole),
    ];

    protected override void CreatState()
    {
        base.CreatState();
        Idle = new BossIdleState();
        _gotoIdlePos = new GotoIdlePosState();
        _gotoRoomBarrier = new GotoRoomBarrierState();
        _digRoom = new DigRoomState();
        _gotoCommonBarrier = new GotoCommonRoomBarrierState();
        _digCommonRoom = new DigCommonRoomState();
        _gotoDigRole = new GotoDigRoleState();
        _digRole = new DigRoleState();
        _gotoBedPos = new GotoBedPosState();
        _putDownHurtRole = new PutDownHurtRoleState();
    }

    protected override void CreatStateCondition()
    {
        base.CreatStateCondition();
        Idle.CreatChangeConditions(Jobs());
        _gotoRoomBarrier.CreatChangeConditions(Arrived(_digRoom));
        _digRoom.CreatChangeConditions(Finished(_gotoIdlePos));
        _gotoCommonBarrier.CreatChangeConditions(Arrived(_digCommonRoom));
        _digCommonRoom.CreatChangeConditions(Finished(_gotoIdlePos));
        _gotoDigRole.CreatChangeConditions(Arrived(_digRole));
        _digRole.CreatChangeConditions(Finished(_gotoBedPos));
        _gotoBedPos.CreatChangeConditions(Arrived(_putDownHurtRole));
        _putDownHurtRole.CreatChangeConditions(Finished(_gotoIdlePos));
        // Arrival comes first: a job seen in the arriving frame waits for Idle, which clears it, to be handed out again.
        _gotoIdlePos.CreatChangeConditions([Arrived(Idle), .. Jobs()]);
    }

    public override AbstractState GetStartState() => Idle;

    private StateChangeCondition[] Jobs() =>
    [
        TargetIs(RoleBehaviorTarget.GoToDigRoom, _gotoRoomBarrier),
        TargetIs(RoleBehaviorTarget.GoToDigCommonRoom, _gotoCommonBarrier),
        TargetIs(RoleBehaviorTarget.GoToDigRole, _gotoDigRole),
    ];
}
