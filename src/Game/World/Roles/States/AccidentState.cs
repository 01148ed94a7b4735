using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// An oil carrier trapped under sand by a storm: it lies there, empty-handed and holding no oil-field position, until
/// the boss has dug it out and laid it in its bed. Only the storm puts a carrier here.
/// </summary>
public class AccidentState : AbstractDoingState
{
    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);

    public override void SetDoingAnime(AbstractFsmRole role)
    {
        role.PlayAnim(RoleAnimName.Dead, 1);
        OilFieldRoomController.Instance?.ReturnWorkPos(role);
        role.DestroyProduct();
        role.FsmData.IsAccident = true;
    }
}
