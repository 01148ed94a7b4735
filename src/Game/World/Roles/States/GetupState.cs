namespace Game.World.Roles.States;

/// <summary>
/// Getting out of bed: from the high bunk (odd beds) or the low one (even beds), with the role lowered from its lying
/// height to the floor so the animation climbs down; it ends standing at the bed's approach point.
/// </summary>
public class GetupState : AbstractDoingState
{
    public const float HighSeconds = 3.7333f, LowSeconds = 3.1f;
    public const float HighDrop = 1.62f, LowDrop = 0.43f;

    public override void OnExitState(AbstractFsmRole role) => role.SetRolePos(StaffPlaces.BedApproach(role));

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(IsHigh(role) ? HighSeconds : LowSeconds);

    public override void SetDoingAnime(AbstractFsmRole role)
    {
        var high = IsHigh(role);
        role.PlayAnim(high ? RoleAnimName.GetupHigh : RoleAnimName.GetupLow, 1);
        var p = role.Transform.Position;
        p.Y -= high ? HighDrop : LowDrop;
        role.Transform.Position = p;
    }

    private static bool IsHigh(AbstractFsmRole role) => role.GetSleepPosIndex() % 2 == 1;
}
