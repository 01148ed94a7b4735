namespace Game.World.Roles.States;

/// <summary>The walk to work.</summary>
public class GotoWorkState : AbstractMoveState
{
}
