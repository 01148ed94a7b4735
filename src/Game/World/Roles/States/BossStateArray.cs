namespace Game.World.Roles.States;

/// <summary>The boss's set: it waits at its desk for the dig jobs after a storm.</summary>
public class BossStateArray : AbstractStateArray
{
    protected override void CreatState() => Idle = new BossIdleState();
}
