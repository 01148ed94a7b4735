namespace Game.World.Roles.States;

/// <summary>
/// The boss lays the rescued worker on its bed and stands a second. The worker's target tells its accident state how
/// to recover: to leave, to meet the plane it was waiting for, or to sleep it off.
/// </summary>
public class PutDownHurtRoleState : AbstractDoingState
{
    public const float PutDownSeconds = 1f;

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        var worker = BossJob.Worker(role);
        worker.Transform.SetParent(null);
        worker.InitRolePos(StaffPlaces.BedLie(worker));
        worker.PlayAnim(RoleAnimName.Sleep1, 1);
        worker.SetRoleBehaviorTarget(OnTheBedTarget(worker.GetRoleBehaviorTarget()));
    }

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(PutDownSeconds);

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Idle, 1);

    public override void OnExitState(AbstractFsmRole role)
    {
        role.FsmData.NeedHelpRole = null;
        role.SetRoleBehaviorTarget(RoleBehaviorTarget.None);
    }

    /// <summary>The target a worker laid on its bed wakes to, from the one it had when it was trapped.</summary>
    public static RoleBehaviorTarget OnTheBedTarget(RoleBehaviorTarget before) => before switch
    {
        RoleBehaviorTarget.GoToLeavePos => RoleBehaviorTarget.OnTheBedAndLeave,
        RoleBehaviorTarget.LeavePlaneArrive => RoleBehaviorTarget.OnTheBedAndArrive,
        _ => RoleBehaviorTarget.OnTheBed,
    };
}
