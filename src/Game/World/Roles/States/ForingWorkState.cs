namespace Game.World.Roles.States;

/// <summary>Work at a greenhouse position.</summary>
public class ForingWorkState : AbstractDoingState
{
}
