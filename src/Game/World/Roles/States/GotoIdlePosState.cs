using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The boss runs back to its seat over every area; a new job may call it away on the way.</summary>
public class GotoIdlePosState : AbstractRunState
{
    public GotoIdlePosState() => RetryFailedPathSeconds = 1f;

    public override void SetTargetPos(AbstractFsmRole role) =>
        role.SetTargetPos(BossJob.Registry.bossSitPos ?? throw new InvalidOperationException("The room registry has no bossSitPos."));
}
