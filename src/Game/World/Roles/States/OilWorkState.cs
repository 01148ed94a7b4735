namespace Game.World.Roles.States;

/// <summary>Work at an oil-field position.</summary>
public class OilWorkState : AbstractDoingState
{
}
