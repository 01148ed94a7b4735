using Engine.Core;

namespace Game.World.Roles;

/// <summary>Base component of every character in the base.</summary>
public abstract class AbstractRole : Behaviour
{
}
