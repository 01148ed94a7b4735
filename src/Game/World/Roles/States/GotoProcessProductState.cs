using Game.Core.Systems;
using L = Game.Core.Constants.G.NavLayerConst;

namespace Game.World.Roles.States;

/// <summary>
/// The walk with the harvest (a crop box, or a full can playing its room's fill) from the workplace back to the console
/// slot, through the room's own doors; there the product goes onto the console, which starts working.
/// </summary>
public class GotoProcessProductState : AbstractMoveState
{
    /// <summary>Every area up to the greenhouse doors, for a role of no theatre room.</summary>
    public const int NoRoomMask = 2047;

    public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(StaffPlaces.WorkSlot(role));

    public override void SetNavMeshMask(AbstractFsmRole role)
    {
        var bit = WindstormSystem.RoomNavBit(role.GetRoomId());
        AreaMask = (bit == 0 ? NoRoomMask : StaffAreas.Ground | L.GotoRoom | bit) | WindstormSystem.GetGotoForcingHouseNavLayer();
    }

    /// <summary>A room whose contract has no project row gives nothing to carry and changes no animation.</summary>
    public override void SetMoveAnim(AbstractFsmRole role)
    {
        if (CarrierProduct.Of(role) is not { } product) return;
        role.CreatProduct(product.Carried);
        product.ShowFill(role.FsmData.Product);
        role.PlayAnim(product.IsLiquid ? RoleAnimName.CarryingMove : RoleAnimName.CarryMove, 1);
    }

    public override void OnExitState(AbstractFsmRole role)
    {
        base.OnExitState(role);
        role.DestroyProduct();
        CarrierConsole.Deliver(role, CarrierProduct.Of(role));
    }
}
