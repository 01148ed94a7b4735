using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// A walk to the role's place in a waiting line and the wait there: the role joins its line on entry, waits at its
/// place with the wait animation, walks up whenever a member ahead leaves, and asks <see cref="QueueFished"/> every
/// frame it stands at its place whether it may leave the line.
/// Rules for subclasses:
/// - Enter only with <see cref="AbstractFsmRoleData.QueueObj"/> naming the line.
/// - Replace <see cref="QueueFished"/> with the test for a free place, and leave the line (<see cref="QueueObject.Dequeue"/>)
///   when the role goes.
/// </summary>
public abstract class AbstractQueueState : AbstractMoveState
{
    public override void SetTargetPos(AbstractFsmRole role) => SetQueue(role);

    public override void OnStayState(AbstractFsmRole role)
    {
        var d = role.FsmData;
        if (d.StateFinished) return;
        if (role.IsArriveTargetPos())
        {
            WaitQueueMove(role);
            return;
        }
        if (d.QueueOrderChanged) ReStartMove(role);
        base.OnStayState(role);
    }

    public virtual void SetQueueWaitAnim(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Idle, 1);

    /// <summary>Asked every frame the role stands at its place: at the head, the base lets it go.</summary>
    public virtual void QueueFished(AbstractFsmRole role)
    {
        if (role.GetQueueIndex() != 0) return;
        role.SetStateFinished(true);
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
    }

    /// <summary>A new path to the current place, with the walk animation.</summary>
    public virtual void ResetTargetPos(AbstractFsmRole role)
    {
        CalculateMoveNavMeshPath(role);
        SetMoveAnim(role);
    }

    /// <summary>Joins the end of the role's line and takes that place as the target.</summary>
    public virtual void SetQueue(AbstractFsmRole role)
    {
        var line = role.GetRoleQueue() ?? throw new InvalidOperationException($"Role {role.Name} entered a waiting line state without a line.");
        var index = line.Enqueue(new LineUpItemData { Uid = role.GetUid(), OnIndexChange = role.QueueIndexCallBack });
        role.InitQueueData(index);
    }

    public void WaitQueueMove(AbstractFsmRole role)
    {
        QueueFished(role);
        if (role.FsmData.QueuingIsMoving) EnterWaitState(role);
    }

    /// <summary>The role has reached its place: it stops, plays the wait animation and faces the way the line faces.</summary>
    public void EnterWaitState(AbstractFsmRole role)
    {
        role.FsmData.QueuingIsMoving = false;
        SetQueueWaitAnim(role);
        role.Transform.Forward = role.FsmData.TargetForward;
    }

    public void ReStartMove(AbstractFsmRole role)
    {
        role.FsmData.QueueOrderChanged = false;
        role.FsmData.QueuingIsMoving = true;
        ResetTargetPos(role);
    }
}
