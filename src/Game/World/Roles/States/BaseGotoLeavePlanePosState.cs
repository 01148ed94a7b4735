namespace Game.World.Roles.States;

/// <summary>
/// A dismissed staff member's run to the departing plane's waiting point; it drops whatever it carries as it sets off,
/// and once its plane is there it goes on to the leaving point.
/// </summary>
public class BaseGotoLeavePlanePosState : AbstractRunState
{
    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.DestroyProduct();
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        if (role.FsmData.IsArrive) role.SetRoleBehaviorTarget(RoleBehaviorTarget.LeavePlaneArrive);
    }

    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.WaitLeavePlane);
}
