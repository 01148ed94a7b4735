namespace Game.World.Roles.States;

/// <summary>Getting up out of bed.</summary>
public class GetupState : AbstractDoingState
{
}
