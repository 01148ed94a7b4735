using Foundation.Architecture;
using Game.Core.Systems;

namespace Game.World.Roles.States;

/// <summary>
/// The boss's run to a dig job, over the boss's areas as the storm leaves them: blocked and freshly dug rooms stay out,
/// so the way is asked again at every path query. A run with no way yet tries again each second.
/// Rules for subclasses:
/// - Only write the target.
/// </summary>
public abstract class BossJobWalkState : AbstractRunState
{
    protected BossJobWalkState() => RetryFailedPathSeconds = 1f;

    public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = this.GetSystem<WindstormSystem>().GetBossNavLayer();
}
