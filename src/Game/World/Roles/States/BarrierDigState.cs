namespace Game.World.Roles.States;

/// <summary>
/// The boss digs a barrier away: a theatre room's or a greenhouse door's. When done the way is open, the job leaves
/// the saved blocks and the boss is free for the next.
/// Rules for subclasses:
/// - Open the way and update the saved blocks in <see cref="Open"/>; the job's own data are cleared here.
/// </summary>
public abstract class BarrierDigState : AbstractDigState
{
    protected BarrierDigState(string timeKey)
        : base(timeKey)
    {
    }

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        ShowProgress(role);
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        Open(role);
        role.FsmData.RoomId = -1;
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
        EndDig(role);
    }

    protected abstract void Open(AbstractFsmRole role);
}
