namespace Game.World.Roles.States;

/// <summary>The run to bed just after landing at night.</summary>
public class RuntoBedPos : AbstractMoveState
{
}
