namespace Game.World.Roles.States;

/// <summary>The run to work just after landing.</summary>
public class RuntoWorkState : AbstractMoveState
{
}
