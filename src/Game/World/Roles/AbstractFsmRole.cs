namespace Game.World.Roles;

/// <summary>Base of every character that runs the role state machine.</summary>
public abstract class AbstractFsmRole : AbstractRole
{
}
