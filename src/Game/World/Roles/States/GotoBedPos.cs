namespace Game.World.Roles.States;

/// <summary>The walk to bed.</summary>
public class GotoBedPos : AbstractMoveState
{
}
