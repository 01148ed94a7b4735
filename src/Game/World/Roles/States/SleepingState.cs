namespace Game.World.Roles.States;

/// <summary>Asleep in bed until a target wakes the role.</summary>
public class SleepingState : AbstractDoingState
{
}
