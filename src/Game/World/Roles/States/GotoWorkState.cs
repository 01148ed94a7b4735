using Game.World.Rooms;
using L = Game.Core.Constants.G.NavLayerConst;

namespace Game.World.Roles.States;

/// <summary>
/// The walk to work: an in-room worker walks to its work slot; a carrier, with an empty box, to the position its
/// greenhouse chunk or the oil field gives it, or into their line when none is free. An oil position is given back
/// when the walk ends anywhere but at it.
/// </summary>
public class GotoWorkState : AbstractMoveState
{
    public const string EmptyBoxPath = CarrierProduct.EmptyBox;

    public override void SetTargetPos(AbstractFsmRole role)
    {
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.InRoom:
                role.SetTargetPos(StaffPlaces.WorkSlot(role));
                break;
            case RoleWorkType.ForcingHouse:
                ForcingHouseController.Instance?.TryGetWorkPos(role);
                break;
            case RoleWorkType.OilField:
                OilFieldRoomController.Instance?.TryGetWorkPos(role);
                break;
        }
    }

    public override void SetNavMeshMask(AbstractFsmRole role) => AreaMask = role.GetRoleWorkType() switch
    {
        RoleWorkType.ForcingHouse => StaffAreas.OwnRoom(role, L.GotoForcing),
        RoleWorkType.OilField => StaffAreas.OwnRoom(role, L.GotoOil),
        _ => StaffAreas.OwnRoom(role),
    };

    public override void SetMoveAnim(AbstractFsmRole role)
    {
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.InRoom:
                role.PlayAnim(RoleAnimName.Walk, 1);
                break;
            case RoleWorkType.ForcingHouse:
                role.PlayAnim(RoleAnimName.CarryMove, 1);
                if (role.FsmData.Product == null) role.CreatProduct(EmptyBoxPath);
                break;
            case RoleWorkType.OilField:
                role.PlayAnim(RoleAnimName.CarryingMove, 1);
                break;
        }
    }

    public override void SetMoveSpeed(AbstractFsmRole role)
    {
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.InRoom:
                MoveSpeed = AbstractFsmRoleData.WalkSpeed;
                break;
            case RoleWorkType.ForcingHouse or RoleWorkType.OilField:
                MoveSpeed = AbstractFsmRoleData.CarryWalkSpeed;
                break;
            default:
                return;
        }
        RotationSpeed = AbstractFsmRoleData.AngularSpeed;
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        if (role.IsBehaviorTarget(RoleBehaviorTarget.GoToLeavePos)) role.DestroyProduct();
        // An oil carrier that got to its position works there next; any other end of the walk frees the position.
        if (!role.IsArriveTargetPos()) OilFieldRoomController.Instance?.ReturnWorkPos(role);
    }
}
