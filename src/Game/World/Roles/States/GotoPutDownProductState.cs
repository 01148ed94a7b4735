using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The walk with the processed product to the put-down point of the greenhouse or the oil field, over the ground.</summary>
public class GotoPutDownProductState : AbstractMoveState
{
    /// <summary>The target and the carrying walk together; an in-room worker has neither.</summary>
    public override void SetTargetPos(AbstractFsmRole role)
    {
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.ForcingHouse:
                if (ForcingHouseController.Instance?.putDownPos is { } greenhouse) role.SetTargetPos(greenhouse);
                role.PlayAnim(RoleAnimName.CarryMove, 1);
                break;
            case RoleWorkType.OilField:
                if (OilFieldRoomController.Instance?.putDownPos is { } field) role.SetTargetPos(field);
                role.PlayAnim(RoleAnimName.CarryingMove, 1);
                break;
        }
    }

    public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = StaffAreas.Ground;

    public override void SetMoveAnim(AbstractFsmRole role)
    {
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        if (role.IsBehaviorTarget(RoleBehaviorTarget.GoToLeavePos)) role.DestroyProduct();
    }
}
