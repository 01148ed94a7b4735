namespace Game.World.Roles.States;

/// <summary>The run from the plane's waiting point to the leaving point.</summary>
public class GotoLeaveState : AbstractMoveState
{
}
