using Engine.Core;

namespace Game.World.Roles.States;

/// <summary>
/// The boss digs out a trapped worker while the sand heap over its slot sinks. A heap already gone (a room's slots
/// share one, and the first rescue there hid it) ends the dig at once: the worker is carried off without a bar.
/// </summary>
public class DigRoleState : AbstractDigState
{
    public const string TimeKey = "DigRoleTime";

    public DigRoleState()
        : base(TimeKey)
    {
    }

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        if (Heap(role) is not { ActiveInHierarchy: true })
        {
            role.SetStateFinished(true);
            return;
        }
        BossJob.Worker(role).FsmData.IsDig = true;
        ShowProgress(role);
    }

    // The heap stays; the carry gives the slot back, which hides it.
    public override void OnExitState(AbstractFsmRole role) => EndDig(role);

    protected override Entity? Heap(AbstractFsmRole role)
    {
        var worker = BossJob.Worker(role);
        return BossJob.Registry.GetSand(worker.GetRoomId(), worker.FsmData.DistressIndex);
    }
}
