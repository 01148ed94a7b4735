namespace Game.World.Roles.States;

/// <summary>
/// A greenhouse carrier waiting out a storm that blocks both greenhouse doors: idle and empty-handed, holding no
/// greenhouse position, until its set sees a door open.
/// </summary>
public class WaitingForingState : AbstractDoingState
{
    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(Endless);

    public override void SetDoingAnime(AbstractFsmRole role)
    {
        role.PlayAnim(RoleAnimName.Idle, 1);
        StaffPlaces.Chunk(role)?.ReturnWorkPos(role);
        role.DestroyProduct();
    }
}
