using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// An oil carrier waiting while a storm blocks its own theatre room: it stands holding its can, with no oil-field
/// position, until the room's barrier is gone.
/// </summary>
public class WaitingState : AbstractDoingState
{
    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);

    public override void SetDoingAnime(AbstractFsmRole role)
    {
        role.PlayAnim(RoleAnimName.CarryIdle, 1);
        OilFieldRoomController.Instance?.ReturnWorkPos(role);
    }
}
