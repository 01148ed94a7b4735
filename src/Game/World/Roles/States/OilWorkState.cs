using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// Work at an oil-field position for the oil-work time while the bucket there fills with the room's liquid in exactly
/// that time; the can is set down as the work starts, and position and bucket are given back when it ends.
/// </summary>
public class OilWorkState : AbstractDoingState
{
    public const string TimeKey = "OilWorkTime";

    public override void OnEnterState(AbstractFsmRole role)
    {
        base.OnEnterState(role);
        role.DestroyProduct();
    }

    public override void CalculateAniTime(AbstractFsmRole role)
    {
        var seconds = GlobalSeconds.Read(TimeKey);
        // A table value of 0 must not give the bucket an infinite speed; the work then ends at once anyway.
        OilFieldRoomController.Instance?.SetBucket(role, seconds > 0 ? 1f / seconds : 1f);
        role.SetStateDurationTime(seconds);
    }

    public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.Idle, 1);

    public override void OnExitState(AbstractFsmRole role)
    {
        var field = OilFieldRoomController.Instance;
        if (field == null) return;
        field.ReturnWorkPos(role);
        field.ReturnBucket(role);
    }
}
