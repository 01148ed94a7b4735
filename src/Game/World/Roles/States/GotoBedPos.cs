using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>The walk to bed at midnight: a carrier gives back its workplace position and drops what it carries.</summary>
public class GotoBedPos : AbstractMoveState
{
    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        switch (role.GetRoleWorkType())
        {
            case RoleWorkType.ForcingHouse:
                StaffPlaces.Chunk(role)?.ReturnWorkPos(role);
                break;
            case RoleWorkType.OilField:
                OilFieldRoomController.Instance?.ReturnWorkPos(role);
                break;
        }
        role.DestroyProduct();
    }

    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.BedApproach(role));
}
