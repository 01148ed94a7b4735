namespace Game.World.Roles;

/// <summary>What a role is asked to do next; systems and states write it, the state sets' conditions read it.</summary>
public enum RoleBehaviorTarget
{
    None = 0,
    Idle = 1,
    GoToWork = 2,
    RunToWork = 3,
    GoToBed = 4,
    RunToBed = 5,
    GoToToilet = 6,
    Queue = 7,
    GoToLeavePos = 8,
    LeavePlaneArrive = 9,
    OnTheBed = 10,
    OnTheBedAndLeave = 11,
    OnTheBedAndArrive = 12,
    GoToDigRoom = 13,
    GoToDigCommonRoom = 14,
    GoToDigRole = 15,
}
