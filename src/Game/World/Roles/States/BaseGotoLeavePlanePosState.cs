namespace Game.World.Roles.States;

/// <summary>The run to the departing plane's waiting point.</summary>
public class BaseGotoLeavePlanePosState : AbstractMoveState
{
}
